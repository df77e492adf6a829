using System.Runtime.InteropServices;

namespace Xiangqi.Engine;

/// <summary>
/// A zeroed array outside the managed heap, given back to the system on <see cref="Dispose"/>. For
/// large scratch memory that lives a moment: as a managed array it would stay committed by the
/// collector until its next full collection, long after its work is done.
/// </summary>
public sealed unsafe class NativeBuffer<T> : IDisposable where T : unmanaged
{
    T* items;

    public NativeBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        items = (T*)NativeMemory.AllocZeroed((nuint)length, (nuint)sizeof(T));
    }

    ~NativeBuffer() => Free();

    public int Length { get; }

    /// <summary>The items; not to be kept past <see cref="Dispose"/>.</summary>
    public Span<T> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(items == null, this);
            return new Span<T>(items, Length);
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        NativeMemory.Free(items);
        items = null;
    }
}
