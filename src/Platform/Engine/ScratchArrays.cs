namespace CityFare.Platform.Engine;

/// <summary>
/// Arrays lent for a walk over a list that may change while it is walked, kept by one engine for its life. The
/// engine's frame loop is one thread, so no other thread takes an array back and no collection trims them, as
/// the shared pool may: once the deepest nesting of walks has been met, walking allocates nothing again.
/// </summary>
internal sealed class ScratchArrays<T>
{
    private readonly List<T[]> _free = [];

    /// <summary>An array of at least <paramref name="count"/> elements, all of them default.</summary>
    public T[] Rent(int count)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Length >= count)
            {
                var found = _free[i];
                _free[i] = _free[^1];
                _free.RemoveAt(_free.Count - 1);
                return found;
            }
        }
        return new T[Math.Max(16, (int)Math.Min(Array.MaxLength, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count)))];
    }

    /// <summary>Takes back an array from <see cref="Rent"/>, clearing its first <paramref name="used"/> elements.</summary>
    public void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        _free.Add(array);
    }
}
