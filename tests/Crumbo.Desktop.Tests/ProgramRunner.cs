using System.Diagnostics;

namespace Crumbo.Desktop.Tests;

/// <summary>What a run of the desktop program left behind.</summary>
public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr);

/// <summary>Runs the built desktop program (src/Crumbo.Desktop's own output) as a separate process.</summary>
public static class ProgramRunner
{
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Crumbo.slnx"))) return dir.FullName;
            throw new InvalidOperationException($"no Crumbo.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>crumbo.dll of the same configuration as these tests (the project reference builds it).</summary>
    public static string ProgramDll
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var dll = Path.Combine(RepositoryRoot, "src", "Crumbo.Desktop", "bin", configuration, "net10.0", "crumbo.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"the desktop program is not built: {dll}");
            return dll;
        }
    }

    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Runs the program. <paramref name="underVirtualScreen"/> wraps it in xvfb-run (a 1280×720 screen) when
    /// that exists; otherwise the caller's own display is used.
    /// </summary>
    public static ProgramResult Run(IEnumerable<string> args, bool underVirtualScreen, IDictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var xvfb = underVirtualScreen ? FindOnPath("xvfb-run") : null;
        if (xvfb is not null)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = DotnetHost;
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program ran longer than {timeoutSeconds} s; stderr so far: {(stderr.IsCompleted ? stderr.Result : "")}");
        }
        p.WaitForExit();
        return new ProgramResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Why the window tests cannot run here, or null when they can. They need xvfb-run or a display; in CI
    /// (CI=true) they never skip, so a missing virtual screen fails the build instead.
    /// </summary>
    public static string? WindowSkipReason()
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)) return null;
        if (FindOnPath("xvfb-run") is not null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no xvfb-run and no DISPLAY: install xvfb and xauth (apt-get install xvfb xauth) to run the window tests";
    }
}

/// <summary>A test that opens the program's window; skipped (with the reason) where no screen can be had outside CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRunner.WindowSkipReason() is { } reason) Skip = reason;
    }
}

[CollectionDefinition("desktop program", DisableParallelization = true)]
public sealed class DesktopProgramCollection;

/// <summary>A table of cases that open the program's window; skipped (with the reason) where no screen can be had outside CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (ProgramRunner.WindowSkipReason() is { } reason) Skip = reason;
    }
}
