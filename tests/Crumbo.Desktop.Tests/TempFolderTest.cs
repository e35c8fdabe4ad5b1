namespace Crumbo.Desktop.Tests;

/// <summary>
/// A test class with a folder of its own under the system's temporary folder (made by the test when it
/// needs it), removed again after each test.
/// </summary>
public abstract class TempFolderTest(string prefix) : IDisposable
{
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
