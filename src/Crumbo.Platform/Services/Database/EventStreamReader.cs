using System.Text;

namespace Crumbo.Platform.Services.Database;

/// <summary>One event of a text/event-stream: its name ("message" when none was given) and its data lines joined by '\n'.</summary>
public readonly record struct StreamEvent(string Name, string Data);

/// <summary>
/// Reads server-sent events from a stream, one at a time. A line longer than the limit, or bytes that
/// are not UTF-8, end the stream with an <see cref="InvalidDataException"/>: a hostile or broken server
/// cannot make the reader hold more than the limit.
/// </summary>
public sealed class EventStreamReader
{
    private readonly Stream _stream;
    private readonly int _maxLineBytes;
    private readonly byte[] _buffer = new byte[16 * 1024];
    private int _start;
    private int _end;
    private readonly MemoryStream _line = new();
    private static readonly UTF8Encoding Strict = new(false, true);

    public EventStreamReader(Stream stream, int maxLineBytes)
    {
        _stream = stream;
        _maxLineBytes = maxLineBytes;
    }

    /// <summary>The next complete event, or null at the end of the stream.</summary>
    public async Task<StreamEvent?> ReadAsync(CancellationToken cancel)
    {
        string? name = null;
        StringBuilder? data = null;
        while (true)
        {
            var line = await ReadLineAsync(cancel).ConfigureAwait(false);
            if (line is null) return null;
            if (line.Length == 0)
            {
                if (data is null && name is null) continue;
                return new StreamEvent(name ?? "message", data?.ToString() ?? "");
            }
            if (line[0] == ':') continue; // a comment
            var colon = line.IndexOf(':');
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..];
            if (value.StartsWith(' ')) value = value[1..];
            switch (field)
            {
                case "event":
                    name = value;
                    break;
                case "data":
                    if (data is null) data = new StringBuilder(value);
                    else data.Append('\n').Append(value);
                    if (data.Length > _maxLineBytes) throw new InvalidDataException($"an event is longer than {_maxLineBytes} bytes");
                    break;
            }
        }
    }

    private async Task<string?> ReadLineAsync(CancellationToken cancel)
    {
        _line.SetLength(0);
        while (true)
        {
            for (var i = _start; i < _end; i++)
            {
                if (_buffer[i] != (byte)'\n') continue;
                _line.Write(_buffer, _start, i - _start);
                _start = i + 1;
                return Decode();
            }
            _line.Write(_buffer, _start, _end - _start);
            _start = _end = 0;
            if (_line.Length > _maxLineBytes) throw new InvalidDataException($"a line of the event stream is longer than {_maxLineBytes} bytes");
            var n = await _stream.ReadAsync(_buffer, cancel).ConfigureAwait(false);
            if (n == 0) return null;
            _end = n;
        }
    }

    private string Decode()
    {
        if (_line.Length > _maxLineBytes) throw new InvalidDataException($"a line of the event stream is longer than {_maxLineBytes} bytes");
        var span = _line.GetBuffer().AsSpan(0, (int)_line.Length);
        if (span.Length > 0 && span[^1] == (byte)'\r') span = span[..^1];
        try { return Strict.GetString(span); }
        catch (DecoderFallbackException) { throw new InvalidDataException("the event stream is not UTF-8 text"); }
    }
}
