using CityFare.Platform.Engine;

namespace CityFare.Platform.Physics;

/// <summary>One contact report waiting for the main-thread dispatch after a physics step.</summary>
internal readonly record struct ContactEvent(ContactHook Hook, BodySlot A, BodySlot B);
