using System.Diagnostics.CodeAnalysis;
using CityFare.Platform.Engine;

namespace CityFare.Game.Level;

/// <summary>
/// The per-level content of one game mode, configured by the level scene. Every array is
/// indexed by the 0-based level index.
/// </summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Names are fixed by the game's data.")]
[SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "Class-level instance reached by the other level components.")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Scene-configured fields.")]
[SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "Scene-configured arrays.")]
public sealed class GameModeParameters : Component
{
    /// <summary>The parameter component created last: the running mode's, since mode objects wait inactive until the level starts.</summary>
    public static GameModeParameters? instance;

    /// <summary>Countdown length of each level in whole seconds.</summary>
    public int[] playTime = [];

    public string[] objectiveString = [];

    /// <summary>Start position and rotation of the vehicle.</summary>
    public Transform[] _carPos = [];

    public SceneObject[] paths = [];

    public SceneObject[] destinations = [];

    /// <summary>The vehicle object driven in each level, carrying the trigger and passenger handling.</summary>
    public SceneObject[] vehicles = [];

    protected override void OnCreated() => instance = this;
}
