using System.Numerics;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Input;

public sealed class UseInputTests
{
    /// <summary>What a component sees of the use each frame.</summary>
    private sealed class UseRecorder : Component
    {
        public readonly List<string> Seen = [];

        protected internal override void OnUpdate()
        {
            var input = Runtime.Input;
            Seen.Add(!input.UseDown ? "-" : input.UseByPointer ? "pointer" : "key");
        }
    }

    public static TheoryData<string, string> Cases => new()
    {
        // A key's use lasts one frame; two in one frame are one use.
        { "key -", "key -" },
        { "key+key -", "key -" },
        // A pointer press is a use on the right half only (right of the integer half of 1920), and only where it goes down.
        { "press@961 hold@961 release", "pointer - -" },
        { "press@960 release", "- -" },
        { "press@100 hold@1500 release", "- - -" },
        // A key in the frame the pointer goes down is a key's use, whatever the pointer pressed.
        { "press@1500+key release", "key -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheUseComesFromKeysAndFromPressesOnTheRightHalf(string frames, string expected)
    {
        var run = new HeadlessRunner();
        var recorder = new SceneObject("recorder").AddComponent<UseRecorder>();
        run.Scene("use", () => [recorder.SceneObject]);
        recorder.Seen.Clear();
        foreach (var frame in frames.Split(' '))
        {
            foreach (var part in frame.Split('+'))
            {
                if (part == "-") continue;
                if (part == "key") run.Input.PressUse();
                else if (part == "release") run.Input.ReleasePointer();
                else run.Input.PressPointer(new Vector2(float.Parse(part[(part.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture), 500f));
            }
            run.Step();
        }
        Assert.Equal(expected, string.Join(' ', recorder.Seen));
    }
}
