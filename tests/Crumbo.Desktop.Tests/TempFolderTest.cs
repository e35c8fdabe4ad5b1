namespace Crumbo.Desktop.Tests;

/// <summary>
/// A test class with a folder of its own under the system's temporary folder (made by the test when it
/// needs it), removed again after each test.
/// </summary>
public abstract class TempFolderTest(string prefix) : IDisposable
{
    protected readonly string _dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs the program under the virtual screen with <paramref name="args"/>, a data folder of this test's own,
    /// and captures of its last frame (the picture at the reference size) and of its window as shown.
    /// </summary>
    protected (PngPicture Frame, PngPicture Window) ShootFrameAndWindow(params string[] args)
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "frame.png");
        var window = Path.Combine(_dir, "window.png");
        var result = ProgramRunner.Run(
            [.. args, "--screenshot", shot, "--window-capture", window, "--data-dir", Path.Combine(_dir, "data")],
            underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        return (PngPicture.Read(File.ReadAllBytes(shot)), PngPicture.Read(File.ReadAllBytes(window)));
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
