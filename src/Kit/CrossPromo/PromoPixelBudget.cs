using CityFare.Platform.Engine;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// The pixel memory the decoded promotion pictures of one engine may hold together, whatever the
/// served list names: past <see cref="CapBytes"/> the pictures used longest ago are released.
/// </summary>
public sealed class PromoPixelBudget
{
    public const long CapBytes = 64L * 1024 * 1024;

    private readonly LinkedList<PromoPicture> _held = [];

    public static PromoPixelBudget For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new PromoPixelBudget());
    }

    /// <summary>Pixel bytes of every picture held now.</summary>
    public long HeldBytes { get; private set; }

    public int HeldCount => _held.Count;

    internal void Hold(PromoPicture picture)
    {
        _held.AddLast(picture);
        HeldBytes += picture.HeldBytes;
        while (HeldBytes > CapBytes && _held.First is { } oldest && oldest.Value != picture)
        {
            oldest.Value.Release();
        }
    }

    internal void Touch(PromoPicture picture)
    {
        if (_held.Find(picture) is { } node)
        {
            _held.Remove(node);
            _held.AddLast(node);
        }
    }

    internal void Forget(PromoPicture picture)
    {
        if (_held.Remove(picture))
        {
            HeldBytes = _held.Sum(p => p.HeldBytes);
        }
    }
}
