using System.Buffers.Binary;
using System.Text;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The fixed stretches of the levels file as the serializer lays them out for one library name: every byte
/// from the stream header to the list's change counter, the item array's record around its length, and the
/// first level's class layout. Object ids are fixed too: 1 the root, 2 the library, 3 the list, 4 the item
/// array, then the levels from 5 on in array order. The writer copies these stretches; the fast reader
/// compares against them.
/// </summary>
internal sealed class LevelsFileLayout
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;

    // Binary types of members and array items.
    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;

    // Primitive types.
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    private const byte BinaryArraySingle = 0;

    public const int RootId = 1;
    public const int LibraryId = 2;
    public const int ListId = 3;
    public const int ItemsId = 4;
    public const int FirstLevelId = 5;

    /// <summary>Bytes of a level's values other than its three strings.</summary>
    public const int FixedValueBytes = 2 * 4 + 3 * 4 + 3 * 4 + 3 * 4 + 1 + 4;

    /// <summary>Bytes of a level record that refers to the first one's layout, before its values.</summary>
    public const int ClassWithIdBytes = 1 + 4 + 4;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The layout under the game library's own name.</summary>
    public static readonly LevelsFileLayout Game = new(LevelsFileFormat.GameLibraryFullName);

    public LevelsFileLayout(string libraryFullName)
    {
        LibraryFullName = libraryFullName;
        var listTypeName = LevelsFileFormat.ListTypeName(libraryFullName);

        var head = new Builder();
        head.Byte(SerializedStreamHeader).Int(RootId).Int(-1).Int(1).Int(0);
        head.Byte(BinaryLibrary).Int(LibraryId).String(libraryFullName);
        // The root: one member, the list, typed as a system class by its generic name.
        head.Byte(ClassWithMembersAndTypes).Int(RootId).String(LevelsFileFormat.RootClassName).Int(1)
            .String(LevelsFileFormat.RootListMember).Byte(TypeSystemClass).String(listTypeName).Int(LibraryId);
        head.Byte(MemberReference).Int(ListId);
        // The list: the item array by reference, then its size and change counter inline.
        head.Byte(SystemClassWithMembersAndTypes).Int(ListId).String(listTypeName).Int(3)
            .String(LevelsFileFormat.ItemsMember).String(LevelsFileFormat.SizeMember).String(LevelsFileFormat.VersionMember)
            .Byte(TypeClass).Byte(TypePrimitive).Byte(TypePrimitive)
            .String(LevelsFileFormat.LevelClassName + "[]").Int(LibraryId).Byte(PrimitiveInt32).Byte(PrimitiveInt32);
        head.Byte(MemberReference).Int(ItemsId);
        Head = head.ToArray();

        // The item array: single dimension, zero-based, of class "Level"; its length goes between the two.
        ArrayStart = new Builder().Byte(BinaryArray).Int(ItemsId).Byte(BinaryArraySingle).Int(1).ToArray();
        ArrayEnd = new Builder().Byte(TypeClass).String(LevelsFileFormat.LevelClassName).Int(LibraryId).ToArray();

        // The first level's layout, after its record type and id.
        var layout = new Builder();
        var members = LevelsFileFormat.LevelMembers;
        layout.String(LevelsFileFormat.LevelClassName).Int(members.Count);
        foreach (var (name, _) in members) layout.String(name);
        foreach (var (_, kind) in members) layout.Byte(kind == LevelMemberKind.String ? TypeString : TypePrimitive);
        foreach (var (_, kind) in members)
        {
            switch (kind)
            {
                case LevelMemberKind.Int32: layout.Byte(PrimitiveInt32); break;
                case LevelMemberKind.Single: layout.Byte(PrimitiveSingle); break;
                case LevelMemberKind.Boolean: layout.Byte(PrimitiveBoolean); break;
            }
        }
        layout.Int(LibraryId);
        LevelLayout = layout.ToArray();
    }

    public string LibraryFullName { get; }

    /// <summary>From the stream header to the list's reference to the item array; the list's size and counter follow.</summary>
    public byte[] Head { get; }

    /// <summary>The item array's record up to its length.</summary>
    public byte[] ArrayStart { get; }

    /// <summary>The item array's record after its length.</summary>
    public byte[] ArrayEnd { get; }

    /// <summary>The first level's class layout: class name, member names, member types, library.</summary>
    public byte[] LevelLayout { get; }

    /// <summary>Bytes of a length-prefixed UTF-8 string of <paramref name="byteCount"/> bytes.</summary>
    public static int StringBytes(int byteCount) => SevenBitLength(byteCount) + byteCount;

    public static int SevenBitLength(int value)
    {
        var n = 1;
        for (var v = (uint)value; v >= 0x80; v >>= 7) n++;
        return n;
    }

    /// <summary>Writes <paramref name="value"/> 7 bits a byte, low bits first, as the serializer prefixes strings.</summary>
    public static int WriteSevenBit(Span<byte> into, int value)
    {
        var at = 0;
        var v = (uint)value;
        while (v >= 0x80)
        {
            into[at++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[at++] = (byte)v;
        return at;
    }

    private sealed class Builder
    {
        private readonly List<byte> _bytes = [];

        public Builder Byte(byte value)
        {
            _bytes.Add(value);
            return this;
        }

        public Builder Int(int value)
        {
            Span<byte> four = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(four, value);
            foreach (var b in four) _bytes.Add(b);
            return this;
        }

        public Builder String(string value)
        {
            var utf8 = Utf8.GetBytes(value);
            Span<byte> prefix = stackalloc byte[5];
            var n = WriteSevenBit(prefix, utf8.Length);
            foreach (var b in prefix[..n]) _bytes.Add(b);
            _bytes.AddRange(utf8);
            return this;
        }

        public byte[] ToArray() => _bytes.ToArray();
    }
}
