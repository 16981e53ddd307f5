namespace DressUp.Engine.TwoD;

/// <summary>A renderer's place in the drawing order: lower order first, then the farther (larger z), then the older.</summary>
internal readonly record struct SpriteDrawKey(int Order, float Z, long Id) : IComparable<SpriteDrawKey>
{
    public static SpriteDrawKey Of(SpriteRenderer r) => new(r.SortingOrder, r.Transform.WorldDepth, r.InstanceId);

    public int CompareTo(SpriteDrawKey other)
    {
        int c = Order.CompareTo(other.Order);
        if (c != 0)
        {
            return c;
        }

        c = other.Z.CompareTo(Z);
        return c != 0 ? c : Id.CompareTo(other.Id);
    }
}
