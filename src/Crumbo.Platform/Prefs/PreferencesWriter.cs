namespace Crumbo.Platform.Prefs;

/// <summary>
/// The one thread that writes the preferences file for a store that writes behind. It is handed whole
/// file contents, in order; only the newest waiting content is written (an older one it replaces would be
/// overwritten at once anyway). A write that fails is reported once per run of failures and tried again,
/// with the newest content, when more comes or after <see cref="RetryDelay"/>, whichever is first.
/// </summary>
internal sealed class PreferencesWriter : IDisposable
{
    /// <summary>How long a failed write waits before it is tried again when nothing new comes.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly Action<byte[]> _write;
    private readonly Action<Exception> _failed;
    private readonly Action _recovered;
    private readonly Thread _thread;
    private byte[]? _next;
    // the content of the last write that failed, kept to be tried again until newer content replaces it
    private byte[]? _failedContent;
    private bool _writing;
    private bool _stopping;
    private long _written;

    public PreferencesWriter(string name, Action<byte[]> write, Action<Exception> failed, Action recovered)
    {
        _write = write;
        _failed = failed;
        _recovered = recovered;
        _thread = new Thread(Run) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Contents written to disk so far.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    /// <summary>Something handed over is not on disk yet (waiting, being written, or failed).</summary>
    public bool Pending
    {
        get { lock (_gate) return _next is not null || _writing || _failedContent is not null; }
    }

    /// <summary>Hands over the file's new content; it replaces any content still waiting.</summary>
    public void Submit(byte[] content)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _next = content;
            _failedContent = null;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until everything handed over is on disk, trying a failed write once more at once; true when it
    /// is, false when the last try failed or <paramref name="timeout"/> passed first.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            if (_failedContent is not null && _next is null)
            {
                _next = _failedContent;
                _failedContent = null;
                Monitor.PulseAll(_gate);
            }
            while (_next is not null || _writing)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _failedContent is null;
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] content;
            lock (_gate)
            {
                while (_next is null && !_stopping)
                {
                    if (_failedContent is not null)
                    {
                        if (!Monitor.Wait(_gate, RetryDelay) && _next is null && _failedContent is not null)
                        {
                            _next = _failedContent;
                            _failedContent = null;
                        }
                    }
                    else Monitor.Wait(_gate);
                }
                if (_next is null) return; // stopping with nothing left
                content = _next;
                _next = null;
                _writing = true;
            }
            Exception? error = null;
            try { _write(content); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = ex; }
            bool recovered;
            lock (_gate)
            {
                _writing = false;
                recovered = error is null && _failedBefore;
                if (error is null)
                {
                    _written++;
                    _failedBefore = false;
                }
                else
                {
                    // newer content handed over meanwhile is tried next instead
                    if (_next is null) _failedContent = content;
                    _failedBefore = true;
                }
                Monitor.PulseAll(_gate);
            }
            if (error is not null) _failed(error);
            else if (recovered) _recovered();
        }
    }

    private bool _failedBefore;

    /// <summary>Writes what is still waiting and stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            if (_failedContent is not null && _next is null) _next = _failedContent;
            _failedContent = null;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(10));
    }
}
