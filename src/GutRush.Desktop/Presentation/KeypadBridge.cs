using System.Numerics;
using GutRush.Engine;
using GutRush.Game.World;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// A click on a digit of an open safe's keypad types that digit, as a key would: the safe reads
/// the frame's typed text and cannot tell the two apart.
/// </summary>
public sealed class KeypadBridge
{
    private readonly List<Safe> safes = new();

    public void Apply(Runtime runtime, int width, int height)
    {
        var input = runtime.Input;
        if (!input.PointerDown || input.TypedText.Length > 0) return;
        var camera = runtime.Drawing.MainCamera;
        if (camera == null) return;
        var p = input.PointerPosition;
        var world = camera.ScreenToWorld(new Vector3(p.X, p.Y, 0f), width, height);
        runtime.FindComponents(safes);
        foreach (var safe in safes)
        {
            if (!safe.isInside) continue;
            var typed = safe.KeyAt(new Vector3(world.X, world.Y, safe.Transform.Position.Z));
            if (typed == null) continue;
            input.TypedText = typed;
            break;
        }
        safes.Clear();
    }
}
