using System.Runtime.InteropServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// A growable list of unmanaged values in native memory. Growing doubles the capacity, so adding
/// is amortised constant time. Not safe for concurrent writers: one job fills it, the owner reads
/// it after the job completed. Dispose frees it (a second call does nothing); the finaliser frees
/// a forgotten one and, in debug builds, warns about it.
/// </summary>
public sealed unsafe class NativeList<T> : IDisposable
    where T : unmanaged
{
    private const int MinimumCapacity = 4;

    private nint pointer;
    private int count;
    private int capacity;

    /// <summary>An empty list with room for <paramref name="initialCapacity"/> elements (default 4).</summary>
    public NativeList(Allocator allocator, int initialCapacity = MinimumCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        Allocator = allocator;
        capacity = Math.Max(MinimumCapacity, initialCapacity);
        pointer = (nint)NativeMemory.Alloc((nuint)capacity * (nuint)sizeof(T));
        NativeMemoryTracker.Allocated(ByteCount(capacity));
    }

    ~NativeList()
    {
        if (Release())
        {
#if DEBUG
            Log.Warning($"NativeList<{typeof(T).Name}> of {count} elements ({Allocator}) was never disposed; the finaliser freed it. Dispose native buffers when their owner is done.");
#endif
        }
    }

    /// <summary>The lifetime the buffer was allocated for.</summary>
    public Allocator Allocator { get; }

    /// <summary>True until the list is disposed.</summary>
    public bool IsCreated => Volatile.Read(ref pointer) != 0;

    /// <summary>Number of elements added so far.</summary>
    public int Length => count;

    /// <summary>Elements the list holds before it must grow.</summary>
    public int Capacity => capacity;

    /// <summary>The element at <paramref name="index"/> (0 to Length - 1), by reference.</summary>
    public ref T this[int index]
    {
        get
        {
            var p = Pointer;
            if ((uint)index >= (uint)count)
            {
                throw new IndexOutOfRangeException($"Index {index} is outside the native list of {count} elements.");
            }

            return ref ((T*)p)[index];
        }
    }

    private nint Pointer
    {
        get
        {
            var p = pointer;
            if (p == 0)
            {
                throw new ObjectDisposedException($"NativeList<{typeof(T).Name}>", "The native list was disposed; keep its owner alive until the last reader is done.");
            }

            return p;
        }
    }

    public void Add(in T value)
    {
        var p = Pointer;
        if (count == capacity)
        {
            p = Grow(count + 1);
        }

        ((T*)p)[count++] = value;
    }

    public void AddRange(ReadOnlySpan<T> values)
    {
        var p = Pointer;
        if (count + values.Length > capacity)
        {
            p = Grow(count + values.Length);
        }

        values.CopyTo(new Span<T>((T*)p + count, values.Length));
        count += values.Length;
    }

    /// <summary>Makes room for at least <paramref name="required"/> elements without changing Length.</summary>
    public void EnsureCapacity(int required)
    {
        _ = Pointer;
        if (required > capacity)
        {
            Grow(required);
        }
    }

    /// <summary>Empties the list and keeps its memory.</summary>
    public void Clear()
    {
        _ = Pointer;
        count = 0;
    }

    /// <summary>The added elements as a span; valid until the next Add that grows the list.</summary>
    public Span<T> AsSpan() => new((void*)Pointer, count);

    public ReadOnlySpan<T> AsReadOnlySpan() => AsSpan();

    public T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        if (Release())
        {
            GC.SuppressFinalize(this);
        }
    }

    private static long ByteCount(int elements) => (long)elements * sizeof(T);

    private nint Grow(int required)
    {
        var next = (int)Math.Min(Array.MaxLength, Math.Max((long)capacity * 2, required));
        if (next < required)
        {
            throw new OutOfMemoryException($"NativeList<{typeof(T).Name}> cannot hold {required} elements.");
        }

        var p = (nint)NativeMemory.Realloc((void*)pointer, (nuint)next * (nuint)sizeof(T));
        NativeMemoryTracker.Resized(ByteCount(next) - ByteCount(capacity));
        pointer = p;
        capacity = next;
        return p;
    }

    private bool Release()
    {
        var p = Interlocked.Exchange(ref pointer, 0);
        if (p == 0)
        {
            return false;
        }

        NativeMemory.Free((void*)p);
        NativeMemoryTracker.Freed(ByteCount(capacity));
        return true;
    }
}
