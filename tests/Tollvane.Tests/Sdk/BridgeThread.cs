using System.Runtime.ExceptionServices;

namespace Tollvane.Tests.Sdk;

/// <summary>Work on a dedicated thread, as an SDK thread: its result or exception is read after it ends.</summary>
internal sealed class BridgeThread<T>
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _finished = new(false);
    private T? _result;
    private Exception? _error;

    public BridgeThread(Func<T> work)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _result = work();
            }
            catch (Exception exception)
            {
                _error = exception;
            }
            finally
            {
                _finished.Set();
            }
        })
        {
            IsBackground = true,
            Name = "scripted SDK thread",
        };
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsFinished => _finished.IsSet;

    public BridgeThread<T> Start()
    {
        _thread.Start();
        return this;
    }

    /// <summary>Waits for the thread (failing the test after a generous bound) and returns its result.</summary>
    public T Join()
    {
        if (!_thread.Join(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("The SDK thread did not finish within 30 s.");
        }

        if (_error is not null)
        {
            ExceptionDispatchInfo.Capture(_error).Throw();
        }

        return _result!;
    }

    /// <summary>The exception the work ended with; fails when it ended normally.</summary>
    public Exception JoinFailure()
    {
        if (!_thread.Join(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("The SDK thread did not finish within 30 s.");
        }

        return _error ?? throw new Xunit.Sdk.XunitException($"Expected the SDK thread to fail, but it returned {_result}.");
    }
}

internal static class BridgeThread
{
    public static BridgeThread<T> Run<T>(Func<T> work) => new BridgeThread<T>(work).Start();
}
