using System.Runtime.CompilerServices;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The list's change counter, which the levels file stores beside the items. Reading it keeps a rewrite
/// identical to what the runtime's serializer writes for the same list; setting it after a read carries the
/// stored counter over to the next rewrite.
/// </summary>
internal static class ListInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionField(List<Level> list);

    public static int GetVersion(List<Level> list) => VersionField(list);

    public static void SetVersion(List<Level> list, int version) => VersionField(list) = version;
}
