namespace Stackyard.Engine;

/// <summary>
/// One use of a slot in a pool that reuses its slots (frame tasks, tweens): the pool, the slot and the slot's
/// generation at that use. The pool counts a slot's generation up whenever it frees the slot, so a reference kept
/// after its use ended no longer matches and never reaches the slot's next use.
/// </summary>
internal readonly record struct PooledSlot<TPool>(TPool? Pool, int Index, int Generation) where TPool : class
{
    /// <summary>Whether this refers to one of the first <paramref name="slotCount"/> slots of <paramref name="pool"/>.</summary>
    public bool IsIn(TPool pool, int slotCount) => ReferenceEquals(Pool, pool) && (uint)Index < (uint)slotCount;

    /// <summary>Whether the slot is still in the use this refers to, given the slot's generation now.</summary>
    public bool IsCurrent(int slotGeneration) => Generation == slotGeneration;
}
