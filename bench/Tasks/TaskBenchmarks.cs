/*
 * Times a task library beside Task and ValueTask in five categories: one handler, a chain,
 * awaiting a completed task, awaiting a pending one, and waiting for many. Outside the completed
 * case, the handler, continuation or await is attached before the source completes, so the pending
 * path is what gets measured. Each method returns a status or result, which keeps its work from
 * being optimised away.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Norrow.Wendry.TesselTasks;

namespace Bench.Tasks;

/// <summary>
/// The task library against the platform's tasks on the same work, one category per kind of work, the
/// platform as the baseline. Each platform case uses its lightest public form: an awaiter registration
/// for a single handler, synchronous continuations, and no synchronisation context, so continuations run
/// inline as ours do.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TaskBenchmarks
{
    private const int ChainLength = 10;
    private const int WaitAllCount = 100;

    /// <summary>
    /// Both delegates are made once and capture nothing, so no row is charged for allocating them.
    /// </summary>
    private static readonly Action Handler = static () => { };
    private static readonly Action<Task> PlatformContinuation = static _ => { };

    /// <summary>
    /// Completed once and shared by every run, so the await rows pay only for the async method
    /// itself.
    /// </summary>
    private readonly ITesselTask<int> _completedTask = TesselTasksUtilitys.GetCompletedTask(100);
    private readonly Task<int> _platformCompletedTask = Task.FromResult(100);
    /// <summary>
    /// The arrays are made once and refilled in full by each run, leaving only the sources and
    /// tasks to be counted.
    /// </summary>
    private readonly TesselTaskCompletionSource[] _sources = new TesselTaskCompletionSource[WaitAllCount];
    private readonly UnsafeCompletionSource[] _structSources = new UnsafeCompletionSource[WaitAllCount];
    private readonly ITesselTask[] _tasks = new ITesselTask[WaitAllCount];
    private readonly TaskCompletionSource[] _platformSources = new TaskCompletionSource[WaitAllCount];
    private readonly Task[] _platformTasks = new Task[WaitAllCount];

    [Benchmark]
    [BenchmarkCategory("Create, resolve, observe one handler")]
    public TesselTaskStatus Ours_ResolveOneHandler()
    {
        var source = new TesselTaskCompletionSource();
        source.Task.Done(Handler);
        source.Resolve();
        return source.Task.Status;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Create, resolve, observe one handler")]
    public bool Platform_ResolveOneHandler()
    {
        var source = new TaskCompletionSource();
        // Registers the bare action without capturing the execution context and without making the
        // extra task that ContinueWith would return.
        source.Task.GetAwaiter().UnsafeOnCompleted(Handler);
        source.SetResult();
        return source.Task.IsCompleted;
    }

    [Benchmark]
    [BenchmarkCategory("Chain of ten continuations")]
    public TesselTaskStatus Ours_ChainOfTen()
    {
        var source = new TesselTaskCompletionSource();
        var task = source.Task;
        // Each link hangs on the task the previous one returned, so resolving the source has to
        // pass through all ten before the returned status is final.
        for (var i = 0; i < ChainLength; i++) task = task.Then(Handler);
        source.Resolve();
        return task.Status;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Chain of ten continuations")]
    public bool Platform_ChainOfTen()
    {
        var source = new TaskCompletionSource();
        var task = source.Task;
        // Without ExecuteSynchronously the links would be queued to the thread pool, and
        // IsCompleted could be read before the tenth had run.
        for (var i = 0; i < ChainLength; i++) task = task.ContinueWith(PlatformContinuation, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult();
        return task.IsCompleted;
    }

    [Benchmark]
    [BenchmarkCategory("Async method awaiting a completed task")]
    public int Ours_AwaitCompleted() => AddOne(_completedTask).Result;

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Async method awaiting a completed task")]
    public int Platform_Task_AwaitCompleted() => AddOne(_platformCompletedTask).Result;

    /// <summary>
    /// A ValueTask built from a value needs no Task behind it, and the async method finishes
    /// without suspending, so its result, 101, travels in the struct.
    /// </summary>
    [Benchmark]
    [BenchmarkCategory("Async method awaiting a completed task")]
    public int Platform_ValueTask_AwaitCompleted() => AddOne(new ValueTask<int>(100)).Result;

    [Benchmark]
    [BenchmarkCategory("Async method awaiting a pending task, then resolved")]
    public int Ours_AwaitPending()
    {
        var source = new TesselTaskCompletionSource<int>();
        // AddOne runs as far as its await and suspends there; setting 100 resumes it, giving 101.
        var result = AddOne(source.ResultTask);
        source.SetValue(100);
        return result.Result;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Async method awaiting a pending task, then resolved")]
    public int Platform_Task_AwaitPending()
    {
        var source = new TaskCompletionSource<int>();
        var result = AddOne(source.Task);
        // Must come before Result is read: SetResult resumes AddOne inline, while reading Result
        // first would block this thread for ever.
        source.SetResult(100);
        return result.Result;
    }

    [Benchmark]
    [BenchmarkCategory("Async method awaiting a pending task, then resolved")]
    public int Platform_ValueTask_AwaitPending()
    {
        var source = new TaskCompletionSource<int>();
        // The ValueTask only wraps the source's Task here, so the pending case still pays for that
        // Task and for keeping the suspended method on the heap.
        var result = AddOne(new ValueTask<int>(source.Task));
        source.SetResult(100);
        return result.Result;
    }

    [Benchmark]
    [BenchmarkCategory("WaitAll of 100 tasks")]
    public TesselTaskStatus Ours_WaitAll()
    {
        for (var i = 0; i < WaitAllCount; i++)
        {
            _sources[i] = new TesselTaskCompletionSource();
            _tasks[i] = _sources[i].Task;
        }
        // Called while all 100 tasks are pending, so the combined task has to track each of them
        // through the loop below.
        var all = TesselTasksUtilitys.WaitAll(_tasks);
        for (var i = 0; i < WaitAllCount; i++) _sources[i].Resolve();
        return all.Status;
    }

    /// <summary>
    /// The same wait with the library's lightest producer, the completion source without an object of its
    /// own: one allocation a task instead of two. The row above, with the class source like the platform's,
    /// is the like-for-like one.
    /// </summary>
    [Benchmark]
    [BenchmarkCategory("WaitAll of 100 tasks")]
    public TesselTaskStatus Ours_WaitAll_StructSources()
    {
        for (var i = 0; i < WaitAllCount; i++)
        {
            _structSources[i] = UnsafeCompletionSource.Create();
            // Shares the task array with the class-source row; every slot is overwritten before
            // WaitAll reads it, so nothing carries over between runs.
            _tasks[i] = _structSources[i].Task;
        }
        var all = TesselTasksUtilitys.WaitAll(_tasks);
        for (var i = 0; i < WaitAllCount; i++) _structSources[i].Resolve();
        return all.Status;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("WaitAll of 100 tasks")]
    public bool Platform_WaitAll()
    {
        for (var i = 0; i < WaitAllCount; i++)
        {
            // Sources are made anew each run because a completed one cannot be reused: a second
            // SetResult throws.
            _platformSources[i] = new TaskCompletionSource();
            _platformTasks[i] = _platformSources[i].Task;
        }
        var all = Task.WhenAll(_platformTasks);
        // The hundredth SetResult completes the combined task inline, so IsCompleted is already
        // true on the next line.
        for (var i = 0; i < WaitAllCount; i++) _platformSources[i].SetResult();
        return all.IsCompleted;
    }

    /// <summary>
    /// The argument's type picks the overload, and the return type picks the builder behind the
    /// async method: the library's here, the platform's in the two below. The await binds first, so
    /// 100 gives 101.
    /// </summary>
    private static async ITesselTask<int> AddOne(ITesselTask<int> task) => await task + 1;

    private static async Task<int> AddOne(Task<int> task) => await task + 1;

    private static async ValueTask<int> AddOne(ValueTask<int> task) => await task + 1;
}
