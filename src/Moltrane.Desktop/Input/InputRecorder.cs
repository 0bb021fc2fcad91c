using Moltrane.Platform;
using Moltrane.Platform.Input;

namespace Moltrane.Desktop.Input;

/// <summary>
/// <c>--record DIR</c> writes every frame's raw input and frame time to a file in DIR; <c>--replay FILE</c> feeds such
/// a file back frame by frame, with the recorded frame times, so a session with the same seed plays again.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private const string Header = "# moltrane input v1";

    private readonly StreamWriter? _writer;
    private readonly StreamReader? _reader;
    private readonly InputState _input;
    private readonly FrameInput _frame = new();
    private int _line;

    private InputRecorder(InputState input, StreamWriter? writer, StreamReader? reader)
    {
        _input = input;
        _writer = writer;
        _reader = reader;
    }

    public bool IsReplaying => _reader != null;
    public bool ReplayFinished { get; private set; }

    /// <summary>A recorder for <c>--record-input</c> or <c>--replay-input</c>, or null when neither was asked for.</summary>
    public static InputRecorder? Create(LaunchArgs args, InputState input)
    {
        if (args.RecordInputDir is { } dir)
        {
            try
            {
                Directory.CreateDirectory(dir);
                var path = Path.Combine(dir, $"input-{DateTime.Now:yyyyMMdd-HHmmss}.txt");
                var w = new StreamWriter(path) { AutoFlush = false };
                w.WriteLine($"{Header} seed={args.Seed}");
                Log.Info($"recording input to {path}");
                return new InputRecorder(input, w, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UserFacingException($"cannot record into {dir}: {e.Message}", 1);
            }
        }
        if (args.ReplayInputFile is { } file)
        {
            if (!File.Exists(file)) throw new UserFacingException($"replay file not found: {file}", 2);
            var r = new StreamReader(file);
            var first = r.ReadLine();
            if (first == null || !first.StartsWith(Header, StringComparison.Ordinal))
            {
                r.Dispose();
                throw new UserFacingException($"{file} is not an input recording of this game", 2);
            }
            return new InputRecorder(input, null, r);
        }
        return null;
    }

    /// <summary>Replay: applies the next recorded frame and returns its frame time; otherwise returns <paramref name="dt"/>.</summary>
    public float BeforeFrame(float dt)
    {
        if (_reader == null || ReplayFinished) return dt;
        while (true)
        {
            var line = _reader.ReadLine();
            _line++;
            if (line == null)
            {
                ReplayFinished = true;
                Log.Info("replay finished");
                return dt;
            }
            if (line.Length == 0 || line[0] == '#') continue;
            if (!_frame.TryParse(line, out var recorded, out var error))
            {
                Log.Warn($"replay line {_line + 1} skipped: {error}");
                continue;
            }
            _frame.ApplyTo(_input);
            return recorded;
        }
    }

    /// <summary>Record: appends one frame.</summary>
    public void Record(FrameInput frame, float dt) => _writer?.WriteLine(frame.ToLine(dt));

    public void Dispose()
    {
        _writer?.Dispose();
        _reader?.Dispose();
    }
}
