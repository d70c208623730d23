/*
 * Checks trigger reports by sliding a kinematic box through a static trigger gate and comparing
 * the start, continue and end entries with the steps and positions where they are due. The
 * constructor builds both objects for each test and gives them probes that share one log, with the
 * mover's probe counting steps. After n steps the mover is at x = −4.05 + 0.1n, so a test picks a
 * step count to put it before, inside or beyond the gate, then hides, resizes, destroys or
 * disables something and reads the log.
 */
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.Physics;

namespace CityFare.Platform.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly ContactLog _log = new();
    private readonly SceneObject _mover;
    private readonly SceneObject _gate;

    public TriggerContactTests()
    {
        // A 1 m box slides along x at 5 m/s (0.1 m a step) through a 2 m trigger at the origin:
        // they overlap while |x| < 1.5. Starting at −4.05 keeps every step off that boundary.
        _gate = _scene.StaticBox("Gate", Vector3.Zero, new Vector3(2f, 2f, 2f), tag: "tagTimeIncPoint", trigger: true);
        _mover = _scene.KinematicBox("Mover", new Vector3(-4.05f, 0f, 0f), Vector3.One, new Vector3(5f, 0f, 0f));
        _mover.AddComponent<ContactProbe>(p =>
        {
            p.Log = _log;
            p.Clock = true;
        });
        _gate.AddComponent<ContactProbe>(p => p.Log = _log);
        // Read at the moment of each report, so entries from the gate's probe carry the mover's x
        // too.
        _log.Position = () => _mover.Transform.Position.X;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Crossing_a_trigger_reports_one_start_a_continue_every_overlapping_step_and_one_end()
    {
        // The overlap begins in step 26 at x −1.45 and is over in step 56 at x 1.55; step 90 ends
        // at 4.95, well clear.
        _scene.Steps(90);

        foreach (var listener in new[] { "Mover", "Gate" })
        {
            var start = Assert.Single(_log.Of(listener, "start"));
            var end = Assert.Single(_log.Of(listener, "end"));
            // The ranges leave room for a report one step late: −1.45 or −1.35 at the start, 1.55
            // or 1.65 at the end.
            Assert.InRange(start.X, -1.5f, -1.35f);
            Assert.InRange(end.X, 1.5f, 1.65f);
            var continues = _log.Of(listener, "continue").Select(e => e.Step).ToList();
            // Continues fill the steps strictly between start and end. With a start in 26 and an
            // end in 56 that is 27 to 55, 29 entries.
            Assert.Equal(Enumerable.Range(start.Step + 1, end.Step - start.Step - 1), continues);
            Assert.All(_log.Of(listener, "continue"), e => Assert.InRange(e.X, -1.5f, 1.5f));
        }
        Assert.All(_log.Of("Mover", "start"), e => Assert.Equal(("Gate", "tagTimeIncPoint"), (e.Other, e.OtherTag)));
        Assert.All(_log.Of("Gate", "end"), e => Assert.Equal("Mover", e.Other));
        Assert.DoesNotContain(_log.Entries, e => e.Kind is "hit" or "part");
        Assert.Equal(0, _scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void Reports_come_after_their_physics_step_and_before_the_frame_hooks()
    {
        // Two physics steps per frame.
        _scene.Host.RunFrames(45, 2 * PhysicsScene.Step);

        var sequence = _log.Sequence;
        var firstStart = sequence.IndexOf("Mover:start");
        // IndexOf gives −1 when no start was logged, and 0 would mean a report ahead of the first
        // step, so both fail here.
        Assert.True(firstStart > 0);
        for (var i = 0; i < sequence.Count; i++)
        {
            // Reports are written as "name:kind"; the plain "step" and "frame" marks have no
            // colon.
            if (!sequence[i].Contains(':', StringComparison.Ordinal))
            {
                continue;
            }
            // Walking back from a report, a physics step comes before any frame hook.
            var previous = sequence.Take(i).Last(s => s is "step" or "frame");
            Assert.Equal("step", previous);
        }
        // While the pair overlaps, every step brings exactly one continue per listener.
        var stepsWithContinue = 0;
        for (var i = 0; i < sequence.Count; i++)
        {
            if (sequence[i] != "step")
            {
                continue;
            }
            // Collects the reports that belong to this step: those up to the next step or frame
            // mark.
            var reports = sequence.Skip(i + 1).TakeWhile(s => s is not ("step" or "frame")).ToList();
            if (reports.Contains("Mover:continue"))
            {
                Assert.Equal(1, reports.Count(r => r == "Mover:continue"));
                Assert.Equal(1, reports.Count(r => r == "Gate:continue"));
                stepsWithContinue++;
            }
        }
        // Equal totals show that no continue was logged outside the runs counted above.
        Assert.Equal(_log.Count("Mover", "continue"), stepsWithContinue);
        Assert.InRange(stepsWithContinue, 27, 31);
    }

    [Fact]
    public void No_reports_while_the_time_scale_is_zero()
    {
        // Step 35 leaves the mover at x −0.55, inside the gate.
        _scene.Steps(35);
        Assert.Single(_log.Of("Mover", "start"));
        var before = _log.Entries.Count;

        _scene.Engine.Time.TimeScale = 0f;
        // At normal speed these 30 frames would carry the mover out of the gate, so an unchanged
        // log shows that neither continues nor an end are reported while time stands still.
        _scene.Steps(30);
        Assert.Equal(before, _log.Entries.Count);

        _scene.Engine.Time.TimeScale = 1f;
        _scene.Steps(1);
        // The overlap is remembered across the pause: the next report is a continue, not a second
        // start.
        Assert.Equal("continue", _log.Entries[^1].Kind);
        Assert.Single(_log.Of("Mover", "start"));
    }

    [Fact]
    public void A_trigger_deactivated_while_overlapping_ends_silently_and_starts_again_when_reactivated()
    {
        // Step 32 puts the mover at x −0.85. The five hidden steps below bring it to −0.35, so it
        // is still inside when the gate returns.
        _scene.Steps(32);
        Assert.Single(_log.Of("Mover", "start"));

        _gate.SetActive(false);
        _scene.Steps(3);
        Assert.Empty(_log.Of("Mover", "end"));
        var silent = _log.Entries.Count;
        _scene.Steps(2);
        Assert.Equal(silent, _log.Entries.Count);

        _gate.SetActive(true);
        _scene.Steps(1);
        // Showing the gate again counts as a new overlap, which is why both sides get a second
        // start without an end between the two.
        Assert.Equal(2, _log.Count("Mover", "start"));
        Assert.Equal(2, _log.Count("Gate", "start"));
        Assert.Empty(_log.Of("Mover", "end"));
    }

    [Fact]
    public void A_trigger_hidden_and_shown_again_between_crossings_reports_each_entry_and_exit_once()
    {
        var mover = _mover.GetComponent<PhysicsBody>()!;
        _scene.Steps(90); // across, to x = 4.95
        for (var pass = 0; pass < 3; pass++)
        {
            // Hidden while the mover turns back and is away from it, shown again before it comes through.
            _gate.SetActive(false);
            mover.Velocity = -mover.Velocity;
            // 20 steps bring the mover from ±4.95 or −4.05 to at least 2 m from the centre, still
            // outside the 1.5 m overlap. The remaining 70 carry it through and out the other side.
            _scene.Steps(20);
            _gate.SetActive(true);
            // Gate and mover: showing the gate again must not leave a second body behind.
            Assert.Equal(2, _scene.Physics.BodyCount);
            _scene.Steps(70);
        }

        foreach (var listener in new[] { "Mover", "Gate" })
        {
            // One crossing before the loop and three inside it.
            Assert.Equal(4, _log.Count(listener, "start"));
            Assert.Equal(4, _log.Count(listener, "end"));
            // The mover alternates direction, so entry and exit swap sides; the absolute value
            // covers both.
            Assert.All(_log.Of(listener, "start"), e => Assert.InRange(MathF.Abs(e.X), 1.35f, 1.5f));
            Assert.All(_log.Of(listener, "end"), e => Assert.InRange(MathF.Abs(e.X), 1.5f, 1.65f));
        }
        Assert.Equal(0, _scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_trigger_resized_while_hidden_has_its_new_size_when_shown()
    {
        _gate.SetActive(false);
        _gate.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 2f, 2f);
        _gate.SetActive(true);
        _scene.Steps(90);

        var start = Assert.Single(_log.Of("Mover", "start"));
        // Half of the new 4 m width plus half the mover is 2.5, so the first overlapping step is
        // 16, at x −2.45. The old size would give −1.45.
        Assert.InRange(start.X, -2.5f, -2.35f);
    }

    [Fact]
    public void A_trigger_prepared_while_hidden_is_out_of_the_world_until_shown_and_then_reports_like_any_other()
    {
        // Clears the shared gate away so that the hidden one is the sole trigger on the mover's
        // path.
        _gate.Destroy();
        var hidden = _scene.Engine.CreateObject("Hidden gate");
        // Hidden before the collider is added, so the collider is prepared without having been in
        // the world.
        hidden.SetActive(false);
        hidden.AddComponent<ContactProbe>(p => p.Log = _log);
        hidden.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
        }).PrepareWhileHidden();
        var bodies = _scene.Physics.BodyCount;
        var colliders = _scene.Physics.ColliderCount;
        _scene.Steps(45); // the mover passes the hidden gate's middle: nothing is reported

        Assert.Empty(_log.Entries);
        hidden.SetActive(true);
        // Both counts rise by one as soon as the gate is shown, before any step runs, so the
        // prepared collider was not counted while hidden.
        Assert.Equal((bodies + 1, colliders + 1), (_scene.Physics.BodyCount, _scene.Physics.ColliderCount));
        // The mover is at x 0.45 when the gate appears, already inside, and the start comes from
        // there; it leaves during these steps.
        _scene.Steps(45);

        Assert.Single(_log.Of("Mover", "start"));
        Assert.Single(_log.Of("Mover", "end"));
        Assert.Single(_log.Of("Hidden gate", "end"));
    }

    [Fact]
    public void A_destroyed_trigger_gives_no_end_and_the_mover_passes_on_quietly()
    {
        _scene.Steps(32);
        _gate.Destroy();
        // 40 more steps take the mover to x 3.15, past the point where an end would have been
        // reported.
        _scene.Steps(40);

        Assert.Single(_log.Of("Mover", "start"));
        Assert.Empty(_log.Of("Mover", "end"));
        Assert.Equal(0, _scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_mover_whose_collider_is_disabled_inside_gives_no_end_and_starts_again_when_enabled()
    {
        _scene.Steps(32);
        var collider = _mover.GetComponent<BoxCollider>()!;

        // Here the mover's side goes away rather than the gate's, and the rule is the same: no
        // end, then a fresh start while still inside.
        collider.Enabled = false;
        _scene.Steps(2);
        Assert.Empty(_log.Of("Gate", "end"));

        collider.Enabled = true;
        _scene.Steps(1);
        Assert.Equal(2, _log.Count("Gate", "start"));
    }

    [Fact]
    public void A_handler_that_hides_the_trigger_on_start_stops_the_rest_of_the_reports()
    {
        _mover.AddComponent<HideOnStart>();
        // 60 steps go past step 56, where the mover leaves the gate's space, so a late end would
        // show up in the log.
        _scene.Steps(60);

        // The gate's own probe still heard the start that hid it; nothing came after.
        Assert.Single(_log.Of("Mover", "start"));
        Assert.DoesNotContain(_log.Entries, e => e.Kind is "continue" or "end");
        Assert.False(_gate.ActiveSelf);
    }

    private sealed class HideOnStart : Component
    {
        /// <summary>
        /// Hides the other object from inside the report itself, while the pair is still being
        /// handled.
        /// </summary>
        protected internal override void OnTriggerStart(SceneObject other) => other.SetActive(false);
    }
}
