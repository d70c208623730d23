using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityFare.Platform.Physics;

/// <summary>Collects broad-phase query results into a reused list, so queries allocate nothing.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
