namespace CityFare.Platform.Engine;

/// <summary>
/// Something a timed routine can yield to wait on: the routine resumes on the first
/// frame after <see cref="IsDone"/> turns true. Web requests implement it.
/// </summary>
public interface IYieldInstruction
{
    bool IsDone { get; }
}
