/*
 * Checks a SimpleTrigger of type toiletZone, where the arrival of an enemy decides the outcome.
 * While timeFromToilet is 0 the enemy ends the game; once it is set, the enemy earns a bonus that
 * shrinks with the time since then, and the zone is destroyed. Zone builds the manager, camera,
 * menu, enemies and bonus template that these outcomes touch. The tests then set timeFromToilet or
 * leave it alone, move bodies in, and read the results from those objects.
 */
namespace GutRush.Game.Tests.World.Triggers;

public class ToiletZoneTests
{
    private sealed class Zone
    {
        public readonly TriggerFixture F = new();
        public readonly SimpleTrigger Trigger;
        public readonly SceneObject Enemy, Second, Cloud;
        public readonly GameManager Manager;
        public readonly Follow CameraFollow;
        public readonly PauseMenu Menu;
        public readonly Animator EnemyAnimator;

        public Zone()
        {
            var gm = new SceneObject("GameManager");
            Manager = gm.AddComponent<GameManager>();
            // Player has no Collider, so it cannot set off the zone; it is what the camera follows
            // until an enemy ends the game. The trigger's target is the separate Hero body.
            var player = new SceneObject("Player");
            player.Transform.LocalPosition = new Vector3(-20f, 0f, 0f);
            var camera = new SceneObject("Main Camera");
            CameraFollow = camera.AddComponent<Follow>();
            CameraFollow.player = player.Transform;
            var canvas = new SceneObject("Canvas");
            Menu = canvas.AddComponent<PauseMenu>();
            F.Roots.AddRange(new[] { gm, player, camera, canvas });

            Enemy = F.Body("Grandma", TriggerFixture.Outside, tag: "enemy");
            Enemy.AddComponent<NPCController>();
            EnemyAnimator = Enemy.AddComponent<Animator>();
            EnemyAnimator.Controller = new AnimationController("grandma").AddBool("gameOver").AddFloat("speed")
                .AddTrigger("turnLeft").AddTrigger("turnRight").AddFloat("randomIdleStart");
            EnemyAnimator.Controller.AddState("idle");
            EnemyAnimator.Controller.SetDefaultState("idle");
            // Placed 10 further out, so the two enemies' boxes do not overlap while they wait.
            Second = F.Body("Neighbour", TriggerFixture.Outside + new Vector3(10f, 0f, 0f), tag: "enemy");

            // The cloud is kept out of the scene's roots and serves as a template: the trigger
            // makes a copy, which the tests look up as "Bonus(Clone)".
            Cloud = new SceneObject("Bonus");
            var cloud = Cloud.AddComponent<BonusCloud>();
            cloud.curve = Curve.Linear(0f, 0f, 1f, 1f);
            var panel = new SceneObject("Canvas");
            panel.Transform.SetParent(Cloud.Transform);
            var label = new SceneObject("Text");
            label.Transform.SetParent(panel.Transform);
            label.AddComponent<Text>();

            var player2 = F.Body("Hero", TriggerFixture.Outside + new Vector3(0f, 10f, 0f));
            Trigger = F.Trigger(player2);
            Trigger.type = SimpleTrigger.TriggerType.toiletZone;
            Trigger.bonusCloud = Cloud;
            F.Load();
        }

        /// <summary>Lets the enemy in <paramref name="e"/> seconds after the hero got up.</summary>
        public void EnemyArrivesAfter(float e)
        {
            // Move runs one frame before the zone sees the enemy, so that frame is added in
            // advance. With the clock at T and e = 1 the start is T + 0.0625 - 1, and at T +
            // 0.0625 exactly 1 s has passed.
            Trigger.timeFromToilet = F.Run.Runtime.Time.Time + TriggerFixture.Delta - e;
            F.Move(Enemy, TriggerFixture.Inside + new Vector3(0f, 0f, 1f));
        }

        /// <summary>
        /// Gives null as long as no copy of the cloud exists.
        /// </summary>
        public Text? BonusText() =>
            F.Run.Runtime.Find("Bonus(Clone)")?.Transform.Find("Canvas/Text")?.SceneObject.GetComponent<Text>();
    }

    /// <summary>
    /// The bonus falls in a straight line from 100 to 0 over 7.5 s and stays at 0 after that, as
    /// the row for 9 s shows. After 1 s it is 100 * (1 - 1 / 7.5) = 86.67, shown as 86.6, so the
    /// digits are cut and not rounded. Red rises by the same share as green falls.
    /// </summary>
    [Theory]
    [InlineData(0f, "x100.0", 0f, 1f)]
    [InlineData(1f, "x86.6", 1f / 7.5f, 1f - 1f / 7.5f)]
    [InlineData(3.75f, "x50.0", 0.5f, 0.5f)]
    [InlineData(7.5f, "x0.0", 1f, 0f)]
    [InlineData(9f, "x0.0", 1f, 0f)]
    public void AnEnemyAfterTheHeroGotUpShowsAShrinkingBonusOnce(float e, string text, float red, float green)
    {
        var z = new Zone();
        z.EnemyArrivesAfter(e);

        var label = z.BonusText();
        Assert.NotNull(label);
        Assert.Equal(text, label!.text);
        Assert.Equal(red, label.Color.R, 5);
        Assert.Equal(green, label.Color.G, 5);
        Assert.Equal((0f, 1f), (label.Color.B, label.Color.A));
        var cloud = z.F.Run.Runtime.Find("Bonus(Clone)")!;
        Assert.Equal(new Vector3(0f, 0f, -4f), cloud.Transform.Position);
        // The time is recorded in full: 9 s stays 9 even though the bonus stopped falling at 7.5.
        Assert.Equal(e, z.Manager.data.preToiletSummaryTime, 4);
        Assert.True(z.Trigger.IsDestroyed);

        // The zone is gone: a second enemy gets nothing.
        z.F.Move(z.Second, TriggerFixture.Inside);
        Assert.Single(z.F.Run.Runtime.AllRoots, o => o.Name == "Bonus(Clone)");
        Assert.Equal(PauseMenu.FlowState.Default, z.Menu.state);
    }

    [Fact]
    public void TwoEnemiesInOneFrameGetOneBonus()
    {
        var z = new Zone();
        z.Trigger.timeFromToilet = z.F.Run.Runtime.Time.Time + TriggerFixture.Delta - 2f;
        // Set without a step, so the second enemy arrives in the same frame as the one moved next.
        // A reaction for each would make two clouds and record 4 s instead of 2.
        z.Second.Transform.Position = TriggerFixture.Inside;
        z.F.Move(z.Enemy, TriggerFixture.Inside);
        Assert.Single(z.F.Run.Runtime.AllRoots, o => o.Name == "Bonus(Clone)");
        Assert.Equal(2f, z.Manager.data.preToiletSummaryTime, 4);
    }

    [Fact]
    public void AnEnemyBeforeTheHeroGotUpEndsTheGameAndTheCameraWatchesIt()
    {
        var z = new Zone();
        // Half a second passes with the hero still seated, and timeFromToilet must stay 0, since
        // that value is what makes the enemy's arrival a loss.
        z.F.Run.Step(8);
        Assert.Equal(0f, z.Trigger.timeFromToilet);

        z.F.Move(z.Enemy, TriggerFixture.Inside);
        Assert.Same(z.Enemy.Transform, z.CameraFollow.player);
        Assert.Equal(PauseMenu.FlowState.GameOver, z.Menu.state);
        Assert.True(z.EnemyAnimator.GetBool("gameOver"));
        Assert.Null(z.F.Run.Runtime.Find("Bonus(Clone)"));
        // Unlike the bonus, a lost game leaves the zone in place.
        Assert.False(z.Trigger.IsDestroyed);
    }

    [Fact]
    public void NonEnemiesAndTargetsDoNotTouchTheZone()
    {
        var z = new Zone();
        var passer = z.F.Body("Cat", TriggerFixture.Outside);
        z.F.Run.Runtime.Attach(passer);
        z.F.Move(passer, TriggerFixture.Inside);
        // The target itself walks in and out. In a toilet zone this is neither counted nor
        // answered with the enter reaction, unlike in a plain trigger.
        z.F.Move(z.Trigger.targets[0]!, TriggerFixture.Inside);
        z.F.Move(z.Trigger.targets[0]!, TriggerFixture.Outside);
        Assert.Equal(0, z.Trigger.targetsInZone);
        Assert.DoesNotContain("enter", z.F.Journal.Lines);
        Assert.Equal(PauseMenu.FlowState.Default, z.Menu.state);
    }
}
