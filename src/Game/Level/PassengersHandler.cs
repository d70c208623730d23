using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>
/// Stages a level's passenger loop on the vehicle: one passenger waits at a pick-up spot,
/// boards, rides to its drop-off point and steps off there, and the next one is put out.
/// The four arrays are parallel: entry k of each belongs to passenger slot k.
/// </summary>
public sealed class PassengersHandler : Component
{
    public SceneObject[] standingPassengers = [];

    public SceneObject[] sittingPassengers = [];

    public SceneObject[] passengersDestination = [];

    public SceneObject[] passengerAtDestination = [];

    /// <summary>Slot of the passenger in play.</summary>
    public int index;

    /// <summary>The direction arrow; carries an <see cref="ArrowPointing"/>.</summary>
    public SceneObject? Arrow;

    private bool _farePaid;

    /// <summary>Source of the slot choice; a scene or a test may give a seeded one.</summary>
    public Random Chooser { get; set; } = new();

    /// <summary>The passenger in play stands at their pick-up spot.</summary>
    public bool IsWaiting => HasSlot(index) && standingPassengers[index].ActiveSelf;

    /// <summary>The passenger in play sits in the vehicle.</summary>
    public bool IsAboard => HasSlot(index) && sittingPassengers[index].ActiveSelf;

    /// <summary>Passengers who have stepped off at their drop-off point since the vehicle came out.</summary>
    public int Deliveries { get; private set; }

    /// <summary>Puts the first passenger out; the level scene invokes it when the level starts.</summary>
    public void StandingPassengerEnabling()
    {
        if (standingPassengers.Length == 0)
        {
            return;
        }
        index = ChooseSlot();
        standingPassengers[index].SetActive(true);
        Arrow?.SetActive(true);
        PointArrowAt(standingPassengers[index]);
    }

    /// <summary>Pick-up, after the dwell at a passenger point.</summary>
    public void SittingPassengersEnabling()
    {
        if (!HasSlot(index))
        {
            return;
        }
        var waiting = standingPassengers[index].ActiveSelf;
        if (!waiting && !sittingPassengers[index].ActiveSelf)
        {
            // A late dwell tick with nobody waiting or aboard: there is no one to seat.
            return;
        }
        if (waiting)
        {
            // A real boarding, not a repeated pick-up of the one already aboard.
            _farePaid = false;
        }
        standingPassengers[index].SetActive(false);
        sittingPassengers[index].SetActive(true);
        passengersDestination[index].SetActive(true);
        PointArrowAt(passengersDestination[index]);
    }

    /// <summary>Drop-off, after the dwell at a drop-off point.</summary>
    public void PassengersDestination()
    {
        if (!HasSlot(index) || !sittingPassengers[index].ActiveSelf)
        {
            // A late dwell tick with nobody aboard: nobody steps off.
            return;
        }
        sittingPassengers[index].SetActive(false);
        passengersDestination[index].SetActive(false);
        passengerAtDestination[index].SetActive(true);
        Deliveries++;
        index = ChooseSlot();
        standingPassengers[index].SetActive(true);
        PointArrowAt(standingPassengers[index]);
    }

    /// <summary>
    /// Whether entering <paramref name="dropOffPoint"/> earns the fare: only the drop-off point of
    /// the passenger aboard, and only on its first entry since that passenger boarded.
    /// </summary>
    public bool TakeFare(SceneObject dropOffPoint)
    {
        if (_farePaid || !HasSlot(index) || passengersDestination[index] != dropOffPoint || !sittingPassengers[index].ActiveSelf)
        {
            return false;
        }
        _farePaid = true;
        return true;
    }

    /// <summary>Slot k with 0 ≤ k &lt; n − 1: the last slot is never put out.</summary>
    private int ChooseSlot() => standingPassengers.Length <= 2 ? 0 : Chooser.Next(0, standingPassengers.Length - 1);

    private bool HasSlot(int k) =>
        k >= 0 && k < standingPassengers.Length && k < sittingPassengers.Length
        && k < passengersDestination.Length && k < passengerAtDestination.Length;

    private void PointArrowAt(SceneObject target) => Arrow?.GetComponent<ArrowPointing>()?.SetTarget(target.Transform);
}
