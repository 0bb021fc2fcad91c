using System.Diagnostics;
using System.Text;

namespace Moltrane.Reliability.Tests.Support;

/// <summary>
/// One run of a .NET executable from this test's output folder (the game, "moltrane.dll", or the bench) as a child
/// process, with its output collected as it comes, so a run killed part-way still shows what it printed.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly TaskCompletionSource _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ChildProcess(Process process) => _process = process;

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "moltrane.dll");
    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Moltrane.Bench.dll");

    public static ChildProcess Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // no window and no sound device for the child, whatever the test machine has
        info.Environment.Remove("DISPLAY");
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) info.Environment[k] = v;
        var p = new Process { StartInfo = info, EnableRaisingEvents = true };
        var child = new ChildProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (child._out) child._out.Append(e.Data).Append('\n');
            child._firstLine.TrySetResult();
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (child._err) child._err.Append(e.Data).Append('\n');
        };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>) and returns the exit code.</summary>
    public static async Task<(int Code, string Out, string Err)> RunAsync(string dll, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? env = null)
    {
        using var c = Start(dll, args, env);
        var code = await c.WaitAsync(timeout);
        return (code, c.Output, c.Errors);
    }

    /// <summary>Completes when the child has printed its first line on stdout (or has ended).</summary>
    public Task FirstLine => Task.WhenAny(_firstLine.Task, _process.WaitForExitAsync());

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get
        {
            lock (_out) return _out.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (_err) return _err.ToString();
        }
    }

    /// <summary>SIGKILL: the process gets no chance to finish a write or run a finalizer.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // already gone
    }

    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            Kill();
            await _process.WaitForExitAsync();
            throw new TimeoutException($"{_process.StartInfo.ArgumentList[0]} did not end within {timeout}; stderr: {Errors}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
