using System.Numerics;
using Crumbo.Platform.Media;

namespace Crumbo.Desktop.Rendering;

/// <summary>One of the nine parts: where it comes from in the picture (whole pixels) and where it goes (relative to the top left of the destination).</summary>
public readonly record struct SlicePiece(int SrcX, int SrcY, int SrcWidth, int SrcHeight, Vector2 DstPosition, Vector2 DstSize);

/// <summary>
/// Cuts a picture into nine parts for a destination of any size: corners keep their size (one picture
/// pixel per destination pixel), edges stretch along their length, the middle stretches both ways.
/// When the destination is smaller than two corners, the corners shrink together so they still meet.
/// </summary>
public static class NineSliceLayout
{
    public static List<SlicePiece> Pieces(int textureWidth, int textureHeight, NineSlice insets, Vector2 destination)
    {
        Span<SlicePiece> pieces = stackalloc SlicePiece[MaxPieces];
        var count = Pieces(textureWidth, textureHeight, insets, destination, pieces);
        return [.. pieces[..count]];
    }

    /// <summary>The most parts a picture is cut into.</summary>
    public const int MaxPieces = 9;

    /// <summary>The parts, written into <paramref name="pieces"/> (room for <see cref="MaxPieces"/>); returns how many there are.</summary>
    public static int Pieces(int textureWidth, int textureHeight, NineSlice insets, Vector2 destination, Span<SlicePiece> pieces)
    {
        if (destination.X <= 0 || destination.Y <= 0) return 0;
        var l = Math.Clamp(insets.Left, 0, textureWidth);
        var r = Math.Clamp(insets.Right, 0, textureWidth - l);
        var t = Math.Clamp(insets.Top, 0, textureHeight);
        var b = Math.Clamp(insets.Bottom, 0, textureHeight - t);

        var k = 1f;
        if (l + r > 0) k = MathF.Min(k, destination.X / (l + r));
        if (t + b > 0) k = MathF.Min(k, destination.Y / (t + b));

        ReadOnlySpan<int> srcX = [0, l, textureWidth - r];
        ReadOnlySpan<int> srcW = [l, textureWidth - l - r, r];
        ReadOnlySpan<int> srcY = [0, t, textureHeight - b];
        ReadOnlySpan<int> srcH = [t, textureHeight - t - b, b];
        ReadOnlySpan<float> dstX = [0, l * k, destination.X - r * k];
        ReadOnlySpan<float> dstW = [l * k, destination.X - (l + r) * k, r * k];
        ReadOnlySpan<float> dstY = [0, t * k, destination.Y - b * k];
        ReadOnlySpan<float> dstH = [t * k, destination.Y - (t + b) * k, b * k];

        var count = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (srcW[col] <= 0 || srcH[row] <= 0 || dstW[col] <= 0.001f || dstH[row] <= 0.001f) continue;
            pieces[count++] = new SlicePiece(srcX[col], srcY[row], srcW[col], srcH[row],
                new Vector2(dstX[col], dstY[row]), new Vector2(dstW[col], dstH[row]));
        }
        return count;
    }
}
