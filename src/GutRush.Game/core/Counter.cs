namespace GutRush.Game.Core;

/// <summary>An integer that runs its actions each time an addition lands it on exactly zero.</summary>
public class Counter : Component
{
    public int count = 2;
    public EventList Actions = new();

    public void AddValue(int i)
    {
        count += i;
        if (count == 0) Actions.Invoke();
    }
}
