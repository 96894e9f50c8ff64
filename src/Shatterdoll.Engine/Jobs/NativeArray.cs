using System.Runtime.InteropServices;

namespace Shatterdoll.Engine.Jobs;

/// <summary>
/// A fixed-length array of unmanaged values in native memory, shared by reference between the
/// main thread and jobs. Dispose frees it (a second call does nothing); the finaliser frees a
/// forgotten one as a safety net and, in debug builds, warns about it.
/// </summary>
public sealed unsafe class NativeArray<T> : IDisposable
    where T : unmanaged
{
    private nint pointer;

    /// <summary>A new array of <paramref name="length"/> elements, zero-filled unless told otherwise.</summary>
    public NativeArray(int length, Allocator allocator, NativeArrayOptions options = NativeArrayOptions.ClearMemory)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        Allocator = allocator;
        // One byte for empty arrays keeps IsCreated and the live count meaningful.
        var bytes = (nuint)Math.Max(1L, (long)length * sizeof(T));
        pointer = (nint)(options == NativeArrayOptions.ClearMemory ? NativeMemory.AllocZeroed(bytes) : NativeMemory.Alloc(bytes));
        NativeMemoryTracker.Allocated(ByteCount);
    }

    /// <summary>A new array holding a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source, Allocator allocator)
        : this(source.Length, allocator, NativeArrayOptions.UninitializedMemory) => source.CopyTo(AsSpan());

    ~NativeArray()
    {
        if (Release())
        {
#if DEBUG
            Log.Warning($"NativeArray<{typeof(T).Name}> of {Length} elements ({Allocator}) was never disposed; the finaliser freed it. Dispose native buffers when their owner is done.");
#endif
        }
    }

    /// <summary>Number of elements, fixed at creation.</summary>
    public int Length { get; }

    /// <summary>The lifetime the buffer was allocated for.</summary>
    public Allocator Allocator { get; }

    /// <summary>True until the buffer is disposed.</summary>
    public bool IsCreated => Volatile.Read(ref pointer) != 0;

    private long ByteCount => Math.Max(1L, (long)Length * sizeof(T));

    /// <summary>The element at <paramref name="index"/>, by reference (bounds-checked).</summary>
    public ref T this[int index]
    {
        get
        {
            var p = pointer;
            if (p == 0)
            {
                ThrowDisposed();
            }

            if ((uint)index >= (uint)Length)
            {
                ThrowIndex(index);
            }

            return ref ((T*)p)[index];
        }
    }

    /// <summary>The whole array as a span; hot loops take it once instead of indexing.</summary>
    public Span<T> AsSpan()
    {
        var p = pointer;
        if (p == 0)
        {
            ThrowDisposed();
        }

        return new Span<T>((void*)p, Length);
    }

    public ReadOnlySpan<T> AsReadOnlySpan() => AsSpan();

    public void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != Length)
        {
            throw new ArgumentException($"Source holds {source.Length} elements but the array holds {Length}; copy into an array of the same length.", nameof(source));
        }

        source.CopyTo(AsSpan());
    }

    public T[] ToArray() => AsSpan().ToArray();

    /// <summary>Zero-fills every element.</summary>
    public void Clear() => AsSpan().Clear();

    public void Dispose()
    {
        if (Release())
        {
            GC.SuppressFinalize(this);
        }
    }

    private bool Release()
    {
        var p = Interlocked.Exchange(ref pointer, 0);
        if (p == 0)
        {
            return false;
        }

        NativeMemory.Free((void*)p);
        NativeMemoryTracker.Freed(ByteCount);
        return true;
    }

    private void ThrowDisposed() =>
        throw new ObjectDisposedException($"NativeArray<{typeof(T).Name}>", "The native array was disposed; keep its owner alive until the last reader is done.");

    private void ThrowIndex(int index) =>
        throw new IndexOutOfRangeException($"Index {index} is outside the native array of {Length} elements.");
}
