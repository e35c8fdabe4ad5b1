using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>A share sheet for tests and headless runs: records every request and shares nothing.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    private readonly List<ShareRequest> _requests = new();

    /// <summary>Every request in order.</summary>
    public IReadOnlyList<ShareRequest> Requests => _requests;

    /// <summary>Whether the file of each request existed when it was asked for, in order.</summary>
    public IReadOnlyList<bool> FileExisted => _fileExisted;
    private readonly List<bool> _fileExisted = new();

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
        _fileExisted.Add(File.Exists(request.FilePath));
    }

    public void Clear()
    {
        _requests.Clear();
        _fileExisted.Clear();
    }
}

/// <summary>A file manager for tests: records every folder asked for and applies the same check as the real one.</summary>
public sealed class RecordingFileManager : IFileManager
{
    private readonly List<string> _opened = new();
    private readonly List<string> _refused = new();

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;

    public bool OpenFolder(string folder)
    {
        if (FolderPath.TryValidate(folder, out var full, out _))
        {
            _opened.Add(full);
            return true;
        }
        _refused.Add(folder);
        return false;
    }
}

/// <summary>A clipboard for tests: keeps the last text, or refuses every copy.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public bool Available { get; set; } = true;
    public string? Text { get; private set; }

    public bool SetText(string text)
    {
        if (!Available) return false;
        Text = text;
        return true;
    }
}
