/*
 * Pins down the order in which the engine calls component hooks, and what happens to objects,
 * routines and scenes around it. Most tests register a scene whose build adds Recorder components,
 * load it through the headless host, clear the shared journal and then run frames of a chosen
 * length. The journal entries, written as label and hook name, are compared with the expected
 * sequence. Further tests cover scene changes, throwing hooks and systems, capped frame time,
 * pause and quit, and destroyed objects.
 */
using System.Collections;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;

namespace CityFare.Platform.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The journal and label are set in the setup callback. A Recorder starts with a list of its
    /// own, so a hook that ran before this would write where the test does not look.
    /// </summary>
    private Recorder Add(SceneObject o, string label) =>
        o.AddComponent<Recorder>(r =>
        {
            r.Journal = _journal;
            r.Label = label;
        });

    [Fact]
    public void Scene_load_runs_created_and_enabled_after_the_build_in_order_and_skips_inactive_objects()
    {
        SceneObject? hidden = null;
        _host.Engine.Scenes.Register("S", scene =>
        {
            var a = _host.Engine.CreateObject("A");
            Add(a, "a1");
            _journal.Add("built-a");
            hidden = _host.Engine.CreateObject("B");
            // Switched off before its component is added, so the component gets no hook during the
            // load. Its created and enabled hooks run inside the later SetActive(true), with no
            // frame in between.
            hidden.SetActive(false);
            Add(hidden, "b");
            Add(a, "a2");
        });

        _host.LoadScene("S");

        // The entry built-a comes first although a1 was added before it: hooks wait until the
        // whole build function has returned.
        Assert.Equal(["built-a", "a1:created", "a1:enabled", "a2:created", "a2:enabled"], _journal);

        _journal.Clear();
        hidden!.SetActive(true);
        Assert.Equal(["b:created", "b:enabled"], _journal);
    }

    [Fact]
    public void A_frame_runs_first_frame_then_physics_steps_then_frame_then_routines_then_late()
    {
        _host.Engine.Scenes.Register("S", _ =>
        {
            var o = _host.Engine.CreateObject("O");
            // Assigning the routine after Add returns is early enough only because OnEnabled is
            // held back until the build ends.
            Add(o, "c").RoutineOnEnable = () => Resumes(_journal);
        });
        _host.LoadScene("S");
        _journal.Clear();

        // 0.05 s of scaled time holds two whole 0.02 s physics steps.
        _host.RunFrame(0.05f);

        Assert.Equal(["c:first", "c:step", "c:step", "c:frame", "routine", "c:late"], _journal);

        _journal.Clear();
        _host.RunFrame(0.05f);
        // The 0.01 s left over from the first frame joins this one: three steps.
        Assert.Equal(["c:step", "c:step", "c:step", "c:frame", "routine", "c:late"], _journal);
    }

    /// <summary>
    /// Yields before it writes. The step taken when the routine starts therefore leaves no entry,
    /// and each "routine" marks a resumption inside a frame.
    /// </summary>
    private static IEnumerator Resumes(List<string> journal)
    {
        while (true)
        {
            yield return null;
            journal.Add("routine");
        }
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_steps_and_holds_scaled_waits_but_not_real_ones()
    {
        var scaledDone = false;
        var realDone = false;
        _host.Engine.Scenes.Register("S", _ =>
        {
            var o = _host.Engine.CreateObject("O");
            var r = Add(o, "c");
            // This wait begins during the load, while time still runs at its normal scale. It is
            // then frozen part way, not refused at the start.
            r.RoutineOnEnable = () => Sequence(
                Wait.Seconds(0.5), () => scaledDone = true);
        });
        _host.LoadScene("S");
        var real = _host.Engine.Find("O")!.GetComponent<Recorder>()!;
        real.StartRoutine(Sequence(Wait.RealSeconds(0.5), () => realDone = true));
        _host.Engine.Time.TimeScale = 0f;
        _journal.Clear();

        // Two seconds of real time are four times the 0.5 s waits, so the scaled one can stay
        // unfinished only because scaled time stands still.
        _host.RunSeconds(2, 0.05f);

        Assert.DoesNotContain("c:step", _journal);
        Assert.False(scaledDone);
        Assert.True(realDone);

        _host.Engine.Time.TimeScale = 1f;
        // The scaled wait needs 0.5 s once time runs again; 0.6 s leaves two frames of 0.05 s to
        // spare.
        _host.RunSeconds(0.6, 0.05f);
        Assert.True(scaledDone);
        Assert.Contains("c:step", _journal);
    }

    private static IEnumerator Sequence(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_the_next_activation_starts_a_new_one()
    {
        var ticks = new List<int>();
        var generation = 0;
        _host.Engine.Scenes.Register("S", _ =>
        {
            var parent = _host.Engine.CreateObject("Parent");
            var child = parent.CreateChild("Child");
            // The factory runs on each enabling and raises the number then, so a tick of 1 comes
            // from the first activation and a tick of 2 from the second.
            Add(child, "c").RoutineOnEnable = () => Ticker(ticks, ++generation);
        });
        _host.LoadScene("S");
        _host.RunFrames(3);
        Assert.All(ticks, t => Assert.Equal(1, t));
        // Needed beside the check above, because Assert.All also passes on an empty list.
        Assert.NotEmpty(ticks);

        // Deactivating an ancestor stops the routine on the child.
        _host.Engine.Find("Parent")!.SetActive(false);
        var countWhenStopped = ticks.Count;
        _host.RunFrames(3);
        Assert.Equal(countWhenStopped, ticks.Count);

        // Reactivation starts a second routine; the stopped one is gone.
        _host.Engine.AllObjects.First(o => o.Name == "Parent").SetActive(true);
        _host.RunFrames(3);
        Assert.Equal(2, ticks[^1]);
        // A count of one shows that the first routine was removed, not merely left idle beside the
        // second.
        Assert.Equal(1, _host.Engine.Routines.Count);
    }

    private static IEnumerator Ticker(List<int> ticks, int generation)
    {
        while (true)
        {
            ticks.Add(generation);
            yield return null;
        }
    }

    [Fact]
    public void Scene_load_destroys_what_does_not_survive_and_keeps_what_does()
    {
        Recorder? keeper = null;
        Recorder? local = null;
        _host.Engine.Scenes.Register("First", _ =>
        {
            var k = _host.Engine.CreateObject("Keeper");
            keeper = Add(k.CreateChild("Below"), "keep");
            // Called on the parent after the child exists; the recorder sits on the child, so the
            // test shows that survival covers the objects below.
            k.SurviveSceneChanges();
            local = Add(_host.Engine.CreateObject("Local"), "local");
        });
        _host.Engine.Scenes.Register("Second", _ => Add(_host.Engine.CreateObject("Fresh"), "fresh"));
        _host.LoadScene("First");
        _host.RunFrame();
        _journal.Clear();

        // Only asks for the change. The running frame finishes in the old scene, which is why the
        // name is still First on the next line.
        _host.Engine.Scenes.Load("Second");
        Assert.Equal("First", _host.Engine.Scenes.Active!.Name); // loads at the end of the frame
        _host.RunFrame();

        Assert.Equal("Second", _host.Engine.Scenes.Active!.Name);
        string[] lifecycle = ["created", "enabled", "disabled", "destroyed"];
        // The frame that ends in the change also writes frame hooks, so the journal is cut down to
        // lifecycle entries by the part after the colon. The old scene is taken down before the
        // new one's components are created, and the keeper writes nothing.
        Assert.Equal(
            ["local:disabled", "local:destroyed", "fresh:created", "fresh:enabled"],
            _journal.Where(j => lifecycle.Contains(j.Split(':')[1])));
        Assert.False(Component.Alive(local));
        Assert.True(Component.Alive(keeper));
        Assert.Equal(SceneManager.SurvivorsSceneName, keeper!.SceneObject.Scene.Name);
        Assert.NotNull(_host.Engine.FindObjectOfType<Recorder>());
        Assert.Null(_host.Engine.Find("Local"));
    }

    /// <summary>
    /// A destroyed component is still an ordinary non-null reference, so a null check on the static
    /// field cannot tell that it is gone. Component.Alive is the check that can.
    /// </summary>
    [Fact]
    public void Single_instances_count_as_absent_once_their_object_is_destroyed()
    {
        _host.Engine.Scenes.Register("S", _ => SingleThing.Make(_host.Engine));
        _host.Engine.Scenes.Register("Other", _ => { });
        _host.LoadScene("S");
        Assert.True(Component.Alive(SingleThing.instance));

        _host.LoadScene("Other");

        Assert.NotNull(SingleThing.instance);
        Assert.False(Component.Alive(SingleThing.instance));
    }

    [Fact]
    public void Unknown_scene_is_refused_with_an_error_line_and_the_current_scene_stays()
    {
        _host.Engine.Scenes.Register("S", _ => _host.Engine.CreateObject("O"));
        _host.LoadScene("S");

        _host.Engine.Scenes.Load("Nowhere");
        // The frame gives a wrongly accepted request its chance to switch, since scene changes
        // happen at the end of a frame.
        _host.RunFrame();

        Assert.Equal("S", _host.Engine.Scenes.Active!.Name);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_other_components_still_run()
    {
        _host.Engine.Scenes.Register("S", _ =>
        {
            var o = _host.Engine.CreateObject("O");
            // Added ahead of the Recorder on the same object, so its hook throws before the
            // Recorder's turn comes.
            o.AddComponent<Thrower>();
            Add(o, "after");
        });
        _host.LoadScene("S");
        _journal.Clear();

        _host.RunFrame(0.01f);

        Assert.Contains("after:frame", _journal);
        Assert.Contains(_host.LogLines, l => l.Text.Contains("Thrower", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_stall_is_capped_so_the_game_does_not_skip_forward()
    {
        _host.Engine.Scenes.Register("S", _ => Add(_host.Engine.CreateObject("O"), "c"));
        _host.LoadScene("S");
        // A tiny frame uses up the first-frame hook and leaves just 0.001 s towards the physics
        // steps. With the capped 1/3 s that makes about 0.334 s, still 16 whole steps.
        _host.RunFrame(0.001f);
        _journal.Clear();

        _host.RunFrame(5f);

        Assert.Equal(EngineTime.MaxDeltaTime, _host.Engine.Time.DeltaTime, 5);
        Assert.Equal(16, _journal.Count(j => j == "c:step")); // 1/3 s holds 16 whole steps of 0.02 s
    }

    [Fact]
    public void Pause_and_quit_reach_components_and_flush_preferences()
    {
        _host.Engine.Scenes.Register("S", _ => Add(_host.Engine.CreateObject("O"), "c"));
        _host.LoadScene("S");
        _host.RunFrame();
        _host.Engine.Preferences.SetInt("k", 7);

        _host.Pause();
        // Checked before Quit, so it is the pause alone that leaves no unsaved preference.
        Assert.False(_host.Engine.Preferences.IsDirty);
        _host.Quit();
        // The second call is deliberate: the quitting hook must reach the component once however
        // often the host quits.
        _host.Quit();

        Assert.Equal(1, _journal.Count(j => j == "c:quitting"));
        Assert.Contains("c:paused", _journal);
    }

    [Fact]
    public void A_throwing_system_is_logged_and_the_frame_goes_on()
    {
        // Counting starts before the load, so a total of 1 also shows that loading a scene does
        // not run the system; only the frame does.
        var failed = 0;
        _host.Engine.SystemFailed += (_, _) => failed++;
        _host.Engine.AddSystem(new ThrowingSystem());
        _host.Engine.Scenes.Register("S", _ => Add(_host.Engine.CreateObject("O"), "c"));
        _host.LoadScene("S");
        _journal.Clear();

        _host.RunFrame(0.01f);

        Assert.Equal(1, failed);
        Assert.Contains("c:late", _journal);
        Assert.Contains(_host.LogLines, l => l.Text.StartsWith("ThrowingSystem threw:", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_can_be_made_under_a_destroyed_object()
    {
        _host.Engine.Scenes.Register("S", _ => _host.Engine.CreateObject("Parent"));
        _host.LoadScene("S");
        var parent = _host.Engine.Find("Parent")!;
        parent.Destroy();

        Assert.Throws<InvalidOperationException>(() => parent.CreateChild("Orphan"));
        // The refused call must leave no half-made object registered with the engine.
        Assert.DoesNotContain(_host.Engine.AllObjects, o => o.Name == "Orphan");
    }

    private sealed class ThrowingSystem : IEngineSystem
    {
        public FrameStage Stage => FrameStage.AfterFrameHooks;

        /// <summary>
        /// The type is written in full because, inside this namespace, the bare name Engine
        /// resolves to the enclosing test namespace and not to the class.
        /// </summary>
        public void Run(CityFare.Platform.Engine.Engine engine) => throw new InvalidOperationException("system broke");
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Sets its static field on creation and does not clear it on destruction, which is the state
    /// its test needs.
    /// </summary>
    private sealed class SingleThing : Component
    {
#pragma warning disable CA2211 // a class-level single instance, as the game's managers keep them
        public static SingleThing? instance;
#pragma warning restore CA2211

        public static void Make(CityFare.Platform.Engine.Engine engine) => engine.CreateObject("Single").AddComponent<SingleThing>();

        protected internal override void OnCreated() => instance = this;
    }
}
