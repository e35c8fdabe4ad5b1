using System.Security.Cryptography;

namespace Crumbo.Platform.Services.Database;

/// <summary>
/// Makes the unique child keys of new records: 8 characters of the time in milliseconds followed by 12
/// random characters, from an alphabet whose character order is its sort order, so keys sort by the
/// time they were made. Two keys of the same millisecond take the earlier one's random part plus one,
/// so they still sort in the order made.
/// <para>
/// The random part comes from the system's cryptographic source, on purpose not the game's seeded one:
/// two players who started with the same seed must never make the same key.
/// </para>
/// </summary>
public sealed class ChildKeys
{
    /// <summary>The 64 characters in ascending ASCII order.</summary>
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    public const int Length = 20;

    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly int[] _random = new int[12];
    private long _lastMillis = long.MinValue;

    public ChildKeys(TimeProvider? time = null) => _time = time ?? TimeProvider.System;

    public string Next()
    {
        lock (_gate)
        {
            var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            if (now <= _lastMillis)
            {
                // Same millisecond (or a clock stepped back): keep the time part and count the random part up.
                now = _lastMillis;
                var i = _random.Length - 1;
                while (i >= 0 && _random[i] == 63) _random[i--] = 0;
                if (i < 0) { now = ++_lastMillis; FillRandom(); }
                else _random[i]++;
            }
            else
            {
                FillRandom();
            }
            _lastMillis = now;

            Span<char> key = stackalloc char[Length];
            var t = now;
            for (var i = 7; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) key[8 + i] = Alphabet[_random[i]];
            return new string(key);
        }
    }

    /// <summary>True for a 20-character key of the alphabet, as made here.</summary>
    public static bool IsWellFormed(string? key) => key is { Length: Length } && key.All(c => Alphabet.Contains(c));

    private void FillRandom()
    {
        Span<byte> bytes = stackalloc byte[12];
        RandomNumberGenerator.Fill(bytes);
        for (var i = 0; i < 12; i++) _random[i] = bytes[i] & 63;
    }
}
