/*
 * Checks the two-way traffic between the game and a publisher SDK, played here by a scripted
 * bridge. Messages from the SDK name an object and a method; Post only queues them, and the next
 * Step delivers them before components update. Calls from the game go straight to the bridge,
 * which records them and may answer by posting a message. World builds two objects whose receivers
 * share one answer list, so the order of delivery across objects can be compared.
 */
using GutRush.Engine.Headless;
using GutRush.Engine.Publisher;
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Publisher;

public class PublisherTests
{
    private sealed class Answers : List<string> { }

    /// <summary>Takes the SDK's answers, like the game's compliance buttons and ad bridge.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// World replaces this with the shared list.
        /// </summary>
        public Answers Answers = new();
        public bool Throw;
        public bool SeenInUpdate;

        public void setPolicy(string value)
        {
            // Written before the throw, so the list still shows that a failing receiver was
            // reached.
            Answers.Add($"{Name}:setPolicy({value})");
            if (Throw) throw new InvalidOperationException("broken");
        }

        /// <summary>
        /// Takes no argument: a message also reaches a method without parameters, and its value is
        /// dropped.
        /// </summary>
        public void RVCallBack() => Answers.Add($"{Name}:RVCallBack");
        /// <summary>
        /// This and the next method must never be called: one takes the wrong parameter type, the
        /// other is not public.
        /// </summary>
        public void TakesInt(int value) => Answers.Add("int");
        private void Hidden(string value) => Answers.Add("hidden");

        /// <summary>
        /// Notes whether the answer was already there when this frame's update ran, which is how
        /// the test sees that delivery comes first.
        /// </summary>
        protected internal override void OnUpdate() => SeenInUpdate = Answers.Count > 0;
    }

    /// <summary>
    /// Sits beside Receiver on the Policy object with the same method name, so one message has two
    /// components to reach.
    /// </summary>
    private sealed class OtherReceiver : Component
    {
        public Answers Answers = new();
        public void setPolicy(string value) => Answers.Add($"other:setPolicy({value})");
    }

    /// <summary>Asks for its visibility when switched on and hides itself on "-1".</summary>
    private sealed class PolicyButton : Component
    {
        protected internal override void OnEnable() => Runtime.Publisher.Call("SetPolicy", Name, "setPolicy", "-1");
        public void setPolicy(string value)
        {
            if (value == "-1") SceneObject.SetActive(false);
        }
    }

    private static (HeadlessRunner Run, ScriptedPublisherBridge Bridge, Answers Answers) World()
    {
        var bridge = new ScriptedPublisherBridge();
        var answers = new Answers();
        var run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Publisher = bridge }).Scene("home", () =>
        {
            var ads = new SceneObject("ADSS");
            ads.AddComponent<Receiver>().Answers = answers;
            var policy = new SceneObject("Policy");
            policy.AddComponent<Receiver>().Answers = answers;
            policy.AddComponent<OtherReceiver>().Answers = answers;
            return [ads, policy];
        });
        return (run, bridge, answers);
    }

    [Fact]
    public void Messages_reach_every_component_with_the_method_on_the_next_frame_before_its_steps()
    {
        var (run, bridge, answers) = World();
        bridge.Post("Policy", "setPolicy", "1");
        bridge.Post("ADSS", "RVCallBack", "");
        Assert.Empty(answers);
        run.Step();
        // Messages arrive in the order posted, and within one message the components answer in the
        // order they were added.
        Assert.Equal(["Policy:setPolicy(1)", "other:setPolicy(1)", "ADSS:RVCallBack"], answers);
        Assert.True(run.Get<Receiver>("ADSS").SeenInUpdate);
        run.Step();
        // Still three: a delivered message leaves the queue and is not repeated.
        Assert.Equal(3, answers.Count);
    }

    [Theory]
    [InlineData("Nobody", "setPolicy", "no active object named 'Nobody'")]
    [InlineData("ADSS", "Missing", "has no component with a public method Missing(string)")]
    [InlineData("ADSS", "TakesInt", "has no component with a public method TakesInt(string)")]
    [InlineData("ADSS", "Hidden", "has no component with a public method Hidden(string)")]
    public void An_undeliverable_message_is_one_warning(string target, string method, string warning)
    {
        var (run, bridge, answers) = World();
        bridge.Post(target, method, "x");
        run.Step();
        Assert.Empty(answers);
        // Filtered by level and counted, so a message that warned once per component would fail
        // here.
        var warnings = run.Log.Recent.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0].Text);
    }

    [Fact]
    public void A_message_to_a_switched_off_object_is_not_delivered()
    {
        var (run, bridge, answers) = World();
        run.Get("ADSS").SetActive(false);
        bridge.Post("ADSS", "RVCallBack", "");
        run.Step();
        Assert.Empty(answers);
        // A switched-off object gives the same warning as a name that does not exist.
        Assert.True(run.Log.Contains("no active object named 'ADSS'"));
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_rest_is_still_delivered()
    {
        var (run, bridge, answers) = World();
        run.Get<Receiver>("Policy").Throw = true;
        run.ExpectError("setPolicy on 'Policy' failed");
        bridge.Post("Policy", "setPolicy", "a");
        bridge.Post("ADSS", "RVCallBack", "");
        run.Step();
        // The failure stops neither the second component on the same object nor the next message
        // in the queue.
        Assert.Equal(["Policy:setPolicy(a)", "other:setPolicy(a)", "ADSS:RVCallBack"], answers);
        Assert.Contains(run.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("setPolicy"));
    }

    [Fact]
    public void The_sdk_can_answer_from_its_own_thread()
    {
        var (run, bridge, answers) = World();
        var t = new Thread(() => { for (int i = 0; i < 100; i++) bridge.Post("ADSS", "RVCallBack", ""); });
        t.Start();
        // Joining before the step guarantees that all 100 messages are queued, which makes the
        // count exact.
        t.Join();
        run.Step();
        Assert.Equal(100, answers.Count);
    }

    [Fact]
    public void A_call_answered_by_a_message_round_trips_through_the_main_loop()
    {
        var bridge = new ScriptedPublisherBridge();
        // The arguments are the object, the method and the value, which the bridge sends straight
        // back as a message.
        bridge.Handle("SetPolicy", call => bridge.Post(call.Args[0], call.Args[1], call.Args[2]));
        var run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Publisher = bridge })
            .Scene("policy", () => { var b = new SceneObject("PolicyB"); b.AddComponent<PolicyButton>(); return [b]; });
        // Loading the scene has already switched the button on and made the call, yet the answer
        // waits in the queue, so the object can still be found.
        Assert.Equal("SetPolicy(PolicyB, setPolicy, -1)", bridge.Calls.Single().ToString());
        Assert.NotNull(run.Find("PolicyB"));
        run.Step();
        // The answer \"-1\" switched the object off, and Find does not return inactive objects.
        Assert.Null(run.Find("PolicyB"));
    }

    private sealed class AskAgain : Component
    {
        public void Ask() => Runtime.Publisher.Call("Again");
    }

    [Fact]
    public void Messages_posted_while_delivering_wait_for_the_next_frame()
    {
        var (run, bridge, answers) = World();
        run.Runtime.CreateObject("Asker").AddComponent<AskAgain>();
        // The SDK answers a call made from inside a delivered message.
        bridge.Handle("Again", _ => bridge.Post("ADSS", "RVCallBack", ""));
        bridge.Post("Asker", "Ask", "");
        run.Step();
        // Ask was delivered in this step and its answer was queued meanwhile. Holding that answer
        // back keeps an SDK that replies at once from extending the same delivery without end.
        Assert.Empty(answers);
        run.Step();
        Assert.Equal(["ADSS:RVCallBack"], answers);
    }

    [Fact]
    public void Methods_are_resolved_once_per_type_and_name()
    {
        var a = PublisherMessageQueue.Resolve(typeof(Receiver), "setPolicy");
        Assert.NotNull(a);
        // The same instance comes back, so the lookup by reflection is not repeated for each
        // message.
        Assert.Same(a, PublisherMessageQueue.Resolve(typeof(Receiver), "setPolicy"));
        Assert.Null(PublisherMessageQueue.Resolve(typeof(Receiver), "Nothing"));
    }

    [Fact]
    public void The_scripted_sdk_records_calls_and_fails_what_it_does_not_know()
    {
        // Accept makes a method succeed, while a handler decides for itself; one that throws
        // counts as a failed call and the exception does not reach the caller.
        var bridge = new ScriptedPublisherBridge().Accept("ShowAD_YS").Handle("Broken", (Func<PublisherCall, bool>)(_ => throw new InvalidOperationException("java")));
        Assert.True(bridge.Call("ShowAD_YS"));
        Assert.False(bridge.Call("NoSuchMethod", "a"));
        Assert.False(bridge.Call("Broken"));
        // Failed and unknown calls are recorded too, in the order they were made.
        Assert.Equal(["ShowAD_YS()", "NoSuchMethod(a)", "Broken()"], bridge.Calls.Select(c => c.ToString()));
        Assert.Equal(1, bridge.CountCalls("ShowAD_YS"));
        bridge.UnknownMethodsSucceed = true;
        Assert.True(bridge.Call("NoSuchMethod"));
        Assert.False(new NoPublisherBridge().Call("ShowAD_YS"));
    }
}
