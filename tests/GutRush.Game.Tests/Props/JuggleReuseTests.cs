/*
 * Checks that Juggle bobs about the place its object has when switched on again: after a move made
 * while inactive, the height must stay within 0.15 of the new 7 instead of returning to 2.
 */
namespace GutRush.Game.Tests.Props;

public sealed class JuggleReuseTests
{
    [Fact]
    public void APooledIconMovedWhileOffBobsAboutItsNewPlace()
    {
        var f = new PropsFixture();
        var icon = f.Add("Иконка", new Vector3(1f, 2f, 3f));
        icon.AddComponent<Juggle>();
        f.Load();
        f.Run.StepSeconds(0.5f);

        // Given back to the pool, then taken for another object's focus.
        icon.SetActive(false);
        icon.Transform.Position = new Vector3(40f, 7f, 3f);
        icon.SetActive(true);
        for (int i = 0; i < 120; i++)
        {
            f.Run.Step();
            Assert.Equal(40f, icon.Transform.Position.X);
            Assert.InRange(icon.Transform.Position.Y, 6.85f, 7.15f);
        }
    }
}
