using GutRush.Engine.Audio;

namespace GutRush.Game.UI;

/// <summary>
/// One kind of sound that gets a caption: the clips that make it and, on the same object, the
/// words (a <see cref="VariableLanguage"/> of its own, which no text shows as it stands).
/// </summary>
public class CaptionSound : Component
{
    public AudioClip[] clips = [];
}
