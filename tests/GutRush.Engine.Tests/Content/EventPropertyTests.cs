using GutRush.Engine.Events;

namespace GutRush.Engine.Tests.Content;

/// <summary>A component's switch kept as a property (a rock shower's "isActive") is set by an entry of its name.</summary>
public class EventPropertyTests
{
    private sealed class Shower : Component
    {
        public bool isActive { get; set; }
        public int rocks { get; private set; }
        public float Rate => 1f;
        public string? label;
        public void SetLabel(string s) => label = s;
    }

    [Fact]
    public void AWritablePropertyIsSetByItsNameAndAReadOnlyOneIsNot()
    {
        var shower = new SceneObject("Кран").AddComponent<Shower>();
        var on = new EventList().AddCall(shower, "isActive", true);
        Assert.True(on.Bind(), "bind isActive");
        on.Invoke();
        Assert.True(shower.isActive);
        var off = new EventList().AddCall(shower, "isActive", false);
        Assert.True(off.Bind());
        off.Invoke();
        Assert.False(shower.isActive);

        // no public setter, no setter at all, a value of the wrong type
        Assert.False(new EventList().AddCall(shower, "rocks", 3).Bind());
        Assert.False(new EventList().AddCall(shower, "Rate", 2f).Bind());
        Assert.False(new EventList().AddCall(shower, "isActive", "yes").Bind());
        Assert.Contains("isActive", EventOperations.Names(typeof(Shower)));
    }
}
