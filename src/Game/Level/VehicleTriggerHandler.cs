using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.Rendering;

namespace CityFare.Game.Level;

/// <summary>
/// Sits on a level's vehicle and drives the level from what its trigger volume touches:
/// passengers board and step off after a short dwell at their points, deliveries are paid,
/// time-bonus points add time, the destination completes the level and obstacles fail it.
/// </summary>
public sealed class VehicleTriggerHandler : Component
{
    public const int FarePerDelivery = 25;

    private const double DwellTickSeconds = 1;
    private const int DwellTicks = 5;
    private const double BonusHiddenSeconds = 20;

    public static readonly Color MarkerInside = new(0f, 1f, 0f, 1f);
    public static readonly Color MarkerOutside = new(1f, 235f / 255f, 4f / 255f, 1f);

    private static readonly WaitSeconds DwellTick = Wait.Seconds(DwellTickSeconds);
    private static readonly WaitSeconds BonusHidden = Wait.Seconds(BonusHiddenSeconds);

    // Kept delegates: a dwell tick starts every physics step inside a point, so it must not allocate.
    private readonly Action _pickUpTick;
    private readonly Action _dropOffTick;
    private readonly Action<object?> _showAgain = static point => ((SceneObject)point!).SetActive(true);

    /// <summary>Dwell counter: dwell ticks completed since the last entry into or exit from a passenger or drop-off point.</summary>
    public int i;

    public VehicleTriggerHandler()
    {
        _pickUpTick = PickUpTick;
        _dropOffTick = DropOffTick;
    }

    private PassengersHandler? Passengers => GetComponent<PassengersHandler>();

    /// <summary>
    /// Readies the dwell ticks' routines before play: each physics step inside a point starts one that
    /// lasts a tick, at a pick-up and a drop-off point at once at worst, so the first boarding allocates nothing.
    /// </summary>
    protected override void OnCreated()
    {
        var perPoint = (int)Math.Ceiling(DwellTickSeconds / EngineTime.FixedDeltaTime) + 2;
        Engine.Routines.ReserveDelayed(2 * perPoint);
    }

    protected override void OnTriggerStart(SceneObject other)
    {
        var tag = other.Tag;
        if (tag == Constants.tagPassengersPoint)
        {
            i = 0;
            ColourMarker(other, MarkerInside);
        }
        if (tag == Constants.tagPassengersDestinationPoint)
        {
            i = 0;
            ColourMarker(other, MarkerInside);
            PayDelivery(other);
        }
        if (tag == Constants.tagTimeIncPoint)
        {
            CollectTimeBonus(other);
        }
        if (tag == Constants.tagDestination && Instances.IsLive(GamePlayManager.instance))
        {
            GamePlayManager.instance.GameComplete();
        }
        if (tag == Constants.tagObstacle && Instances.IsLive(GamePlayManager.instance))
        {
            Crash(GamePlayManager.instance, other);
        }
    }

    protected override void OnTriggerContinue(SceneObject other)
    {
        if (other.Tag == Constants.tagPassengersPoint)
        {
            StartDelayed(DwellTick, _pickUpTick);
        }
        else if (other.Tag == Constants.tagPassengersDestinationPoint)
        {
            StartDelayed(DwellTick, _dropOffTick);
        }
    }

    protected override void OnTriggerEnd(SceneObject other)
    {
        if (other.Tag == Constants.tagPassengersPoint || other.Tag == Constants.tagPassengersDestinationPoint)
        {
            i = 0;
            ColourMarker(other, MarkerOutside);
        }
    }

    /// <summary>
    /// Counts and pays a delivery on entering the drop-off point of the passenger aboard, once
    /// per passenger: driving out and in again pays nothing more.
    /// </summary>
    private void PayDelivery(SceneObject dropOffPoint)
    {
        var passengers = Passengers;
        if (passengers is not null && !passengers.TakeFare(dropOffPoint))
        {
            return;
        }
        Constants.passengerCount++;
        playerPrefz.setCash(playerPrefz.getCash() + FarePerDelivery);
        if (Instances.IsLive(GamePlayUIManager.instance))
        {
            GamePlayUIManager.instance.SetPassengerCountValue();
            GamePlayUIManager.instance.ShowFarePaid();
        }
    }

    /// <summary>Fails a running level on an obstacle and shows the crash; a level already ending shows nothing more.</summary>
    private void Crash(GamePlayManager manager, SceneObject obstacle)
    {
        var running = manager.Phase == LevelPhase.Running;
        manager.GameOver(LevelFailReason.Crashed);
        if (running && Instances.IsLive(GamePlayUIManager.instance))
        {
            GamePlayUIManager.instance.ShowCrash(SceneObject, obstacle);
        }
    }

    private void CollectTimeBonus(SceneObject point)
    {
        var countdown = timeController.instance;
        var parameters = GameModeParameters.instance;
        if (!Instances.IsLive(countdown) || !Instances.IsLive(parameters) || !LevelArrays.Has(parameters.playTime, Constants.currentLevel))
        {
            return;
        }
        if (countdown.GetCurrentTime() < parameters.playTime[Constants.currentLevel])
        {
            countdown.inc_Check = true;
            // Hidden now, shown again after a while.
            point.SetActive(false);
            StartDelayed(BonusHidden, _showAgain, point);
            if (Instances.IsLive(GamePlayUIManager.instance))
            {
                GamePlayUIManager.instance.ShowTimeBonus();
            }
        }
    }

    /// <summary>One dwell tick at a passenger point, a second after the overlap step that started it.</summary>
    private void PickUpTick()
    {
        if (++i == DwellTicks && Passengers is { } passengers)
        {
            var boarding = passengers.IsWaiting;
            passengers.SittingPassengersEnabling();
            if (boarding && passengers.IsAboard && Instances.IsLive(GamePlayUIManager.instance))
            {
                GamePlayUIManager.instance.ShowPickUp();
            }
        }
    }

    /// <summary>One dwell tick at a drop-off point.</summary>
    private void DropOffTick()
    {
        if (++i == DwellTicks)
        {
            Passengers?.PassengersDestination();
        }
    }

    /// <summary>The point's first child carries the sprite that marks it.</summary>
    private static void ColourMarker(SceneObject point, Color color)
    {
        if (point.Children.Count > 0 && point.GetChild(0).GetComponent<SpriteRenderer>() is { } marker)
        {
            marker.Color = color;
        }
    }
}
