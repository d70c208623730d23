namespace CityFare.Platform.Vehicles;

/// <summary>The cars and driving controls that are enabled in one engine, in the order they were enabled.</summary>
internal sealed class VehicleRegistry
{
    private readonly List<CarController> _cars = [];
    private readonly List<DrivingControls> _controls = [];

    public static VehicleRegistry Of(Engine.Engine engine) => engine.Services.GetOrAdd(() => new VehicleRegistry());

    /// <summary>The first enabled car marked as the player's.</summary>
    public CarController? PlayerCar
    {
        get
        {
            foreach (var car in _cars)
            {
                if (car.IsPlayerCar)
                {
                    return car;
                }
            }
            return null;
        }
    }

    public DrivingControls? Controls => _controls.Count > 0 ? _controls[0] : null;

    public void Add(CarController car) => _cars.Add(car);

    public void Remove(CarController car) => _cars.Remove(car);

    public void Add(DrivingControls controls) => _controls.Add(controls);

    public void Remove(DrivingControls controls) => _controls.Remove(controls);
}
