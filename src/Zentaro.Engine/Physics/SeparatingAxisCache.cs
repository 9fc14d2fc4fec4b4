using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zentaro.Engine.Physics;

/// <summary>
/// A body's memory of the axes that last separated it from a few other shapes, keyed by the other shape's id: the
/// pair filter tries that axis first and is done in one projection instead of up to 44.
/// </summary>
/// <remarks>
/// Nothing the simulation does depends on what is remembered. A separating axis proves a pair apart whatever order
/// the axes are tried in, so an axis that still separates gives the answer the full test would give, and one that
/// no longer does only sends the pair on to the full test. A lost or overwritten entry costs time, nothing more.
/// That is also why the worker threads of a multithreaded step may read and write one body's entries at once
/// without a lock: each entry is one aligned 64-bit word, read and written whole.
/// </remarks>
internal struct SeparatingAxisCache
{
    private const int SlotMask = Entries.Length - 1;

    private Entries _entries;

    /// <summary>The axis remembered for the pair with <paramref name="otherId"/>, or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Find(ulong otherId)
    {
        ulong entry = Volatile.Read(ref _entries.Slot(otherId));
        return entry >> 8 == otherId ? (int)(entry & 0xFF) - 1 : -1;
    }

    /// <summary>Remembers that <paramref name="axis"/> (0..254) separated the pair with <paramref name="otherId"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Remember(ulong otherId, int axis) =>
        Volatile.Write(ref _entries.Slot(otherId), (otherId << 8) | (uint)(axis + 1));

    /// <summary>Drops what is remembered for the pair with <paramref name="otherId"/>, if anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Forget(ulong otherId)
    {
        ref ulong slot = ref _entries.Slot(otherId);
        if (Volatile.Read(ref slot) >> 8 == otherId)
        {
            Volatile.Write(ref slot, 0UL);
        }
    }

    /// <summary>Direct-mapped by the low bits of the other id: the fragments of one burst have consecutive ids.</summary>
    [InlineArray(Length)]
    private struct Entries
    {
        public const int Length = 8;

        private ulong _element;

        [UnscopedRef]
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref ulong Slot(ulong id) => ref MemoryMarshal.CreateSpan(ref _element, Length)[(int)(id & SlotMask)];
    }
}
