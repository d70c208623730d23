/*
 * Checks what happens when the vehicle enters, stays in and leaves the level's trigger points. The
 * tests drive TestLevel's vehicle into a point and let frames pass, so VehicleTriggerHandler gets
 * its contacts from the physics step and passes them on to passengers, timer and manager. Boarding
 * and drop-off need a stay, counted in continued contacts and followed by a delay, while fare,
 * time bonus, destination and obstacle act on entry. Much of the timing here depends on
 * TestLevel.Step being 0.02 seconds.
 */
using CityFare.Game.Level;
using CityFare.Game.State;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Tests.Level;

/// <summary>Contacts of the vehicle's trigger volume, through the real physics world.</summary>
public sealed class TriggerTests
{
    private static TestLevel WithPassengerWaiting()
    {
        var t = TestLevel.Running();
        // Puts out the first passenger by a direct call, then runs a frame so that the pick-up
        // point is in the world before the vehicle is moved.
        t.Passengers.StandingPassengerEnabling();
        t.Frame();
        return t;
    }

    private static Color MarkerColour(TestLevel t, int slot, bool dropOff) =>
        (dropOff ? t.Passengers.passengersDestination : t.Passengers.standingPassengers)[slot].GetChild(0).GetComponent<SpriteRenderer>()!.Color;

    /// <summary>
    /// One second is 50 steps, so boarding is due 54 steps after the first continued contact. The
    /// test looks after 53 steps, when the passenger must still wait, and again after 55.
    /// </summary>
    [Fact]
    public void A_passenger_boards_one_second_and_four_steps_after_the_first_continued_contact()
    {
        using var t = WithPassengerWaiting();
        var slot = t.Passengers.index;
        t.DriveInto(TestLevel.PickUpAt);
        Assert.Equal(VehicleTriggerHandler.MarkerInside, MarkerColour(t, slot, dropOff: false));
        t.Frame(); // the first continued-contact report

        t.Seconds(1.0 + 3 * TestLevel.Step);
        Assert.True(t.Active(t.Passengers.standingPassengers[slot]));

        t.Frames(2);
        Assert.False(t.Active(t.Passengers.standingPassengers[slot]));
        Assert.True(t.Active(t.Passengers.sittingPassengers[slot]));
        Assert.True(t.Active(t.Passengers.passengersDestination[slot]));
    }

    [Fact]
    public void Five_continued_contacts_are_enough_even_when_the_vehicle_leaves_before_the_dwell_is_over()
    {
        using var t = WithPassengerWaiting();
        var slot = t.Passengers.index;
        t.DriveInto(TestLevel.PickUpAt);
        // DriveInto supplies the entering contact, and these five frames the continued ones. The
        // fifth sets the counter back to 0 and commits the boarding, which then happens although
        // the vehicle is already away.
        t.Frames(5);
        t.DriveInto(TestLevel.Away);
        Assert.Equal(0, t.Triggers.i);
        Assert.Equal(VehicleTriggerHandler.MarkerOutside, MarkerColour(t, slot, dropOff: false));

        t.Seconds(1.2);

        Assert.True(t.Active(t.Passengers.sittingPassengers[slot]));
    }

    [Fact]
    public void Four_continued_contacts_are_not_enough()
    {
        using var t = WithPassengerWaiting();
        var slot = t.Passengers.index;
        t.DriveInto(TestLevel.PickUpAt);
        t.Frames(4);
        t.DriveInto(TestLevel.Away);

        t.Seconds(2);

        Assert.True(t.Active(t.Passengers.standingPassengers[slot]));
        // Two seconds after leaving the count is still 4, so leaving a point does not clear it.
        Assert.Equal(4, t.Triggers.i);
    }

    /// <summary>Waits at the pick-up spot until the passenger is aboard, then leaves it and lets its last dwell ticks run out.</summary>
    private static void PickUp(TestLevel t)
    {
        t.DriveInto(TestLevel.PickUpAt);
        // Longer than the 1.08 seconds that boarding takes from the first continued contact.
        t.Seconds(1.5);
        t.DriveInto(TestLevel.Away);
        t.Seconds(1.2);
    }

    [Fact]
    public void A_delivery_is_counted_and_paid_on_entering_the_drop_off_point_once_per_passenger()
    {
        using var t = WithPassengerWaiting();
        // Starts from 2 so that the expected 3 proves an increment and not a fixed value.
        Constants.passengerCount = 2;
        PickUp(t);
        // Read after boarding but before the drop-off, which draws a new index; the assertions
        // below need the old one.
        var slot = t.Passengers.index;
        Assert.True(t.Active(t.Passengers.sittingPassengers[slot]));

        // Runs a single frame, so count, cash and label must change on entry, long before the
        // passenger gets out.
        t.DriveInto(TestLevel.DropOffAt);
        Assert.Equal(3, Constants.passengerCount);
        Assert.Equal(25, playerPrefz.getCash());
        Assert.Equal("3", t.Ui._passengerCounterText!.Text);

        // Out and in again before the drop-off fires: nothing more.
        t.DriveInto(TestLevel.Away);
        t.DriveInto(TestLevel.DropOffAt);
        Assert.Equal(3, Constants.passengerCount);
        Assert.Equal(25, playerPrefz.getCash());

        t.Seconds(1.5);
        Assert.True(t.Active(t.Passengers.passengerAtDestination[slot]));
        Assert.False(t.Active(t.Passengers.passengersDestination[slot]));
        Assert.Equal(VehicleTriggerHandler.MarkerInside, MarkerColour(t, slot, dropOff: true));
    }

    [Fact]
    public void The_next_passenger_pays_again()
    {
        using var t = WithPassengerWaiting();
        for (var trip = 1; trip <= 2; trip++)
        {
            PickUp(t);
            t.DriveInto(TestLevel.DropOffAt);
            t.Seconds(1.5);
            // Leaving and waiting lets pending drop-off delays run out before the next pick-up
            // begins. Cash then stands at 25 after the first trip and 50 after the second.
            t.DriveInto(TestLevel.Away);
            t.Seconds(1.2);
            Assert.Equal(trip * 25, playerPrefz.getCash());
            Assert.Equal(trip, Constants.passengerCount);
            Assert.True(t.Active(t.Passengers.standingPassengers[t.Passengers.index]), "the next passenger waits");
        }
    }

    [Fact]
    public void A_time_bonus_below_the_play_time_adds_25_seconds_and_the_point_hides_for_20_seconds()
    {
        using var t = TestLevel.Running(playTime: 60);
        t.Frame();

        t.DriveInto(TestLevel.BonusAt);
        Assert.False(t.Active(t.Bonus));
        Assert.True(t.Timer.inc_Check);
        // The contact only raises inc_Check; the clock is read a frame later. It then shows 59 +
        // 25 = 84, while timeCount is 60 + 25 = 85.
        t.Frame();
        Assert.Equal(59 + 25, t.Timer.GetCurrentTime());
        Assert.Equal(85, Constants.timeCount);

        t.DriveInto(TestLevel.Away);
        // Two frames have passed since the contact, so this reaches 19.84 seconds and the next
        // wait 20.14, one on each side of the 20-second limit.
        t.Seconds(19.8);
        Assert.False(t.Active(t.Bonus));
        t.Seconds(0.3);
        Assert.True(t.Active(t.Bonus));
    }

    [Fact]
    public void A_time_bonus_at_or_above_the_play_time_gives_nothing_and_stays()
    {
        using var t = TestLevel.Running(playTime: 60);
        t.Frame();
        // Sets the clock to exactly the play time, the lowest value that earns nothing. The extra
        // half second keeps the next 0.02-second frame from taking it below 60.
        timeController.timeI = 60;
        timeController.time = 60.5f;

        t.DriveInto(TestLevel.BonusAt);

        Assert.True(t.Active(t.Bonus));
        Assert.False(t.Timer.inc_Check);
    }

    [Fact]
    public void The_destination_completes_the_level_and_an_obstacle_afterwards_changes_nothing()
    {
        using var t = TestLevel.Running();
        t.DriveInto(TestLevel.DestinationAt);
        Assert.Equal(LevelPhase.Completing, t.Manager.Phase);

        t.DriveInto(TestLevel.ObstacleAt);
        t.DriveInto(TestLevel.DestinationAt);
        // Long enough for Completing to become Completed. Cash of exactly 100 shows that the
        // second contact with the destination paid nothing more.
        t.Seconds(8);

        Assert.Equal(LevelPhase.Completed, t.Manager.Phase);
        Assert.Equal(100, playerPrefz.getCash());
        Assert.False(t.Active(t.Ui._LevelFailScreen));
    }

    [Fact]
    public void An_obstacle_fails_the_level()
    {
        using var t = TestLevel.Running();
        t.DriveInto(TestLevel.ObstacleAt);

        // Checked one frame after the contact, while the failure is still under way and the phase
        // is Failing.
        Assert.Equal(LevelPhase.Failing, t.Manager.Phase);
        Assert.True(t.Timer.start);
    }
}
