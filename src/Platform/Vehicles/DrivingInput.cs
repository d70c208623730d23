namespace CityFare.Platform.Vehicles;

/// <summary>What the driver asks of the car in one physics step.</summary>
/// <param name="Steer">−1 full left … 1 full right.</param>
/// <param name="Throttle">0 … 1, the gas pedal.</param>
/// <param name="Brake">0 … 1; held at a standstill it drives backwards.</param>
/// <param name="Handbrake">Locks the rear wheels.</param>
/// <param name="Reset">Puts the car back on its wheels where it is.</param>
public readonly record struct DrivingInput(float Steer, float Throttle, float Brake, bool Handbrake, bool Reset)
{
    public static DrivingInput None => default;
}
