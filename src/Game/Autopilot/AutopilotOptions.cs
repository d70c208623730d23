namespace CityFare.Game.Autopilot;

/// <summary>How the autopilot plays.</summary>
public sealed record AutopilotOptions
{
    /// <summary>Passengers to deliver in a taxi level before heading for the taxi stand.</summary>
    public int DeliveriesPerLevel { get; init; } = 1;

    /// <summary>After a completed level, go on to the next one (otherwise stay on the complete dialog).</summary>
    public bool PlayOn { get; init; } = true;

    /// <summary>On a failed level, watch the video to continue when it is offered (otherwise retry).</summary>
    public bool ContinueByVideo { get; init; }

    /// <summary>How far right of the centre line the car keeps, metres.</summary>
    public float LaneOffset { get; init; } = 1.75f;

    /// <summary>Seconds to wait at a passenger stop before trying the approach again.</summary>
    public float StopPatience { get; init; } = 4f;
}
