using System.Runtime.CompilerServices;

namespace Wendry.Tests.Tasks;

/// <summary>Bytes allocated on the test's thread.</summary>
public static class Allocations
{
    /// <summary>Bytes that <paramref name="action"/> allocates, measured on its second run so that first-call costs drop out.</summary>
    public static long Of(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes of one instance of <paramref name="type"/>.</summary>
    public static long SizeOf(Type type)
    {
        RuntimeHelpers.GetUninitializedObject(type);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(instance);
        return bytes;
    }
}
