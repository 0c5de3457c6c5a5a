namespace GutRush.Game.Presentation;

/// <summary>A marker the levels still carry on some objects; it does nothing.</summary>
public class SetScale : Component
{
}
