namespace Hollowtide.Engine.Raylib.Audio;

/// <summary>
/// The thread that keeps the sound device fed: it calls its pump every couple of milliseconds, whatever the
/// game's frames do, so a long frame (a level loading, a hitch) no longer leaves the device without sound.
/// A fault in the pump is kept for the game thread to report, and the pump is not called again.
/// </summary>
internal sealed class AudioFeedThread : IDisposable
{
    /// <summary>Pause between pumps: short beside a device buffer of about 23 ms.</summary>
    public const int PollMilliseconds = 2;

    /// <summary>How long closing waits for the thread before it lets it go (it is a background thread).</summary>
    public const int StopMilliseconds = 1000;

    private readonly Action _pump;
    private readonly Thread _thread;
    private volatile bool _stopping;
    private Exception? _fault;

    public AudioFeedThread(Action pump)
    {
        _pump = pump;
        _thread = new Thread(Run) { IsBackground = true, Name = "Hollowtide sound", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>The fault that stopped the pump, once; null when there is none (or it was taken already).</summary>
    public Exception? TakeFault() => Interlocked.Exchange(ref _fault, null);

    /// <summary>Stops the thread and waits for it, so that the device can be closed behind it.</summary>
    public void Dispose()
    {
        _stopping = true;
        _thread.Join(StopMilliseconds);
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                _pump();
            }
            catch (Exception e)
            {
                Interlocked.Exchange(ref _fault, e);
                return;
            }

            Thread.Sleep(PollMilliseconds);
        }
    }
}
