/*
 * Compares the bytes allocated by real async calls with the sizes of the objects they are expected
 * to create. Each measurement reads the thread's allocation counter around a call to Sum or
 * AwaitForeign, and the expected sizes come from Allocations.SizeOf. Inputs are built before the
 * first reading, and pending tasks are completed before the second on the same thread, so
 * resumptions are counted as well. A warm-up call comes first in each test to keep one-time costs
 * out.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Norrow.Wendry.TesselTasks;

namespace Wendry.Tests.Tasks;

/// <summary>
/// What an async method costs, in bytes allocated on this thread. Debug builds make the compiler's state
/// machine a class, one more object per call; its size is measured and counted in, so the rules hold in
/// both build kinds.
/// </summary>
public class AsyncMethodAllocationTests
{
    /// <summary>
    /// The compiler's state machine type has no name that code can write, so it is found through
    /// the attribute on the method.
    /// </summary>
    private static readonly Type SumStateMachine = StateMachineOf(nameof(Sum));
    private static readonly Type ForeignStateMachine = StateMachineOf(nameof(AwaitForeign));

    [Fact]
    public void A_method_that_never_suspends_allocates_its_one_task()
    {
        var done = TesselTasksUtilitys.GetCompletedTask(1);
        ITesselTask<int>[] tasks = [done, done, done];
        _ = Sum(tasks);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = Sum(tasks);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, result.Result);
        Assert.Equal(Allocations.SizeOf(typeof(TesselTask<int>)) + StateMachineBytes(SumStateMachine), bytes);
    }

    [Fact]
    public void A_method_that_suspends_allocates_one_suspended_task_whatever_the_number_of_awaits()
    {
        // A nested generic type also takes its outer type's parameters, so the first argument,
        // int, is for the builder and the second for the task class.
        var suspendedTask = Allocations.SizeOf(typeof(TesselTaskMethodBuilder<>.AsyncStateMachineTask<>).MakeGenericType(typeof(int), SumStateMachine));
        SumOverPending(2);

        foreach (var pending in new[] { 1, 2, 3 })
        {
            Assert.Equal(suspendedTask + StateMachineBytes(SumStateMachine), SumOverPending(pending));
        }
    }

    [Fact]
    public void Awaiting_foreign_awaiters_adds_one_resume_callback_made_once_and_reused()
    {
        var awaitable = new ManualAwaitable();
        AwaitForeignTimes(awaitable, 1);
        var once = AwaitForeignTimes(awaitable, 1);
        var suspendedTask = Allocations.SizeOf(typeof(TesselTaskMethodBuilder<>.AsyncStateMachineTask<>)
            .MakeGenericType(typeof(TesselTaskMethodBuilder.VoidResult), ForeignStateMachine));

        // The callback's own size is left open here; the two checks below require that more awaits
        // add nothing to it.
        Assert.True(once > suspendedTask + StateMachineBytes(ForeignStateMachine));
        Assert.Equal(once, AwaitForeignTimes(awaitable, 2));
        Assert.Equal(once, AwaitForeignTimes(awaitable, 3));
    }

    /// <summary>Bytes of one call of <see cref="Sum"/> over tasks of which <paramref name="pending"/> are pending, run to its end.</summary>
    private static long SumOverPending(int pending)
    {
        // ToArray creates the sources once. A lazy sequence would make new ones on each pass, and
        // those completed later would not be the ones awaited.
        var sources = Enumerable.Range(0, pending).Select(_ => new TesselTaskCompletionSource<int>()).ToArray();
        var tasks = sources.Select(s => s.ResultTask).Append(TesselTasksUtilitys.GetCompletedTask(1)).ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = Sum(tasks);
        // Each SetValue resumes Sum inside the call, and Sum then suspends on the next pending
        // task. Three pending tasks give 3 * 2 + 1 = 7, the 1 coming from the completed task at
        // the end.
        foreach (var source in sources) source.SetValue(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2 * pending + 1, result.Result);
        return bytes;
    }

    private static long AwaitForeignTimes(ManualAwaitable awaitable, int times)
    {
        // An async method cannot take a ref parameter, so a one-element array carries the count
        // out. It is created before the first reading and so is not measured.
        var counter = new int[1];
        awaitable.Reset();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = AwaitForeign(awaitable, times, counter);
        for (var i = 0; i < times; i++) awaitable.Complete();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(TesselTaskStatus.Resolved, result.Status);
        Assert.Equal(times, counter[0]);
        return bytes;
    }

    private static async ITesselTask<int> Sum(ITesselTask<int>[] tasks)
    {
        var sum = 0;
        foreach (var task in tasks) sum += await task;
        return sum;
    }

    private static async ITesselTask AwaitForeign(ManualAwaitable awaitable, int times, int[] counter)
    {
        for (var i = 0; i < times; i++)
        {
            await awaitable;
            // The reset must come before the loop awaits again, or the next await would find the
            // awaitable still complete and not suspend.
            awaitable.Reset();
            counter[0]++;
        }
    }

    private static Type StateMachineOf(string method) =>
        typeof(AsyncMethodAllocationTests).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .GetCustomAttribute<AsyncStateMachineAttribute>()!.StateMachineType;

    private static long StateMachineBytes(Type stateMachine) => stateMachine.IsValueType ? 0 : Allocations.SizeOf(stateMachine);
}
