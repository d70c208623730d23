namespace CityFare.Platform.Physics;

/// <summary>Orders two slots by id and packs them into one dictionary key.</summary>
internal static class SlotPairKey
{
    public static ulong Of(BodySlot a, BodySlot b)
    {
        var (low, high) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)low << 32) | (uint)high;
    }

    public static (BodySlot First, BodySlot Second) Ordered(BodySlot a, BodySlot b) => a.Id < b.Id ? (a, b) : (b, a);
}
