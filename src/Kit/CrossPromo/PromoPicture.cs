using CityFare.Platform.Rendering;

namespace CityFare.Kit.CrossPromo;

/// <summary>
/// One promoted app's downloaded image, kept as the bytes the server sent and decoded only while
/// something is about to draw it. The decoded picture is no larger than the box it is drawn in,
/// counts against the engine's <see cref="PromoPixelBudget"/>, and is dropped again by
/// <see cref="Release"/> (or by the budget, oldest first). A picture that does not decode says
/// why once and stays undecodable.
/// </summary>
public sealed class PromoPicture
{
    private readonly ReadOnlyMemory<byte> _bytes;
    private readonly Func<(int Width, int Height)> _box;
    private readonly PromoPixelBudget _budget;
    private readonly Action<Texture> _decoded;
    private readonly Action<string> _failed;
    private Sprite? _sprite;

    /// <param name="bytes">The image as downloaded.</param>
    /// <param name="box">The largest size it is drawn at, asked at each decoding (the window may have changed).</param>
    /// <param name="budget">The pixel memory it counts against.</param>
    /// <param name="decoded">Told of each texture decoded.</param>
    /// <param name="failed">Told once, with the reason, when the image does not decode.</param>
    internal PromoPicture(ReadOnlyMemory<byte> bytes, Func<(int Width, int Height)> box, PromoPixelBudget budget, Action<Texture> decoded, Action<string> failed)
    {
        _bytes = bytes;
        _box = box;
        _budget = budget;
        _decoded = decoded;
        _failed = failed;
    }

    /// <summary>Why the image does not decode; null while it does or has not been tried.</summary>
    public string? Failure { get; private set; }

    /// <summary>Pixel bytes held now: 0 unless decoded and not released.</summary>
    public long HeldBytes => _sprite?.Texture.Pixels.LongLength ?? 0;

    /// <summary>The picture as a sprite (pivot at its centre), decoded now if it is not held; null when it does not decode.</summary>
    public Sprite? Acquire()
    {
        if (_sprite is not null)
        {
            _budget.Touch(this);
            return _sprite;
        }
        if (Failure is not null)
        {
            return null;
        }
        var (width, height) = _box();
        if (PromoImage.Decode(_bytes.Span, width, height, out var error) is not { } texture)
        {
            Failure = error;
            _failed(error);
            return null;
        }
        _sprite = Sprite.Create(texture, new(0.5f, 0.5f));
        _budget.Hold(this);
        _decoded(texture);
        return _sprite;
    }

    /// <summary>Drops the decoded picture; the next <see cref="Acquire"/> decodes it again.</summary>
    public void Release()
    {
        if (_sprite is null)
        {
            return;
        }
        _sprite = null;
        _budget.Forget(this);
    }
}
