using System.Runtime.ExceptionServices;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// One long-lived thread that runs a piece of work while the caller does another, and hands back any fault
/// on the caller's thread. Reused every frame, so a frame starts no thread or task.
/// </summary>
internal sealed class SideThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _work;
    private ExceptionDispatchInfo? _fault;
    private volatile bool _stopping;
    private long _allocated;

    /// <summary>Bytes the work has allocated on this thread so far.</summary>
    public long AllocatedBytes => Volatile.Read(ref _allocated);

    public SideThread(string name)
    {
        // The main thread's stack size: the work is what the main thread would otherwise run.
        _thread = new Thread(Loop, 8 << 20) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the side thread and <paramref name="alongside"/> here, and returns when both are done.</summary>
    public void Run(Action work, Action alongside)
    {
        _work = work;
        _go.Release();
        try { alongside(); }
        finally { _done.Wait(); }
        if (_fault is { } fault)
        {
            _fault = null;
            fault.Throw();
        }
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping) return;
            try { _work!(); }
            catch (Exception e) { _fault = ExceptionDispatchInfo.Capture(e); }
            Volatile.Write(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
            _done.Release();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }
}
