/*
 * Supplies records whose fields probe what the JSON serializer writes, skips, names by type and
 * restores on reading. Many fields start with values other than their type's default, so a test
 * can tell a member that was left alone from one that was reset. Declaration order matters,
 * because expected texts in the tests list members in that order, with a class's own fields before
 * inherited ones.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;

#pragma warning disable CS0169, CS0414, CS0649, IDE0044, IDE0051 // fields exist to be seen (or not) by the serializer

namespace Plinth.Tests.Foundation;

internal sealed class SaveDocumentFixture
{
    public int version;
    public long timestamp;
    public string? id;
    public List<LinkedItemFixture> items = new();

    /// <summary>
    /// The payload is declared as object, so its concrete type has to travel in the text for it to
    /// be read back.
    /// </summary>
    public sealed class LinkedItemFixture
    {
        public string? link;
        public object? item;
    }
}

/// <summary>
/// The gap makes Blue's number, 5, differ from its position, 1, so the written text shows which is
/// used.
/// </summary>
internal enum Colour
{
    Red = 0,
    Blue = 5,
}

internal class BaseRecord
{
    protected string protectedPlain = "not written";

    [SerializeField]
    protected int protectedMarked = 7;

    /// <summary>
    /// Written when the object is a BaseRecord itself, but absent from the text of the derived
    /// MemberPolicyRecord.
    /// </summary>
    [SerializeField]
    private int privateMarked = 8;

    public int basePublic = 9;
}

internal sealed class MemberPolicyRecord : BaseRecord
{
    /// <summary>
    /// Despite being read-only it is both written and set on reading.
    /// </summary>
    public readonly int readOnlyField = 3;
    public string? nullText;
    /// <summary>
    /// A null in the text leaves this value standing.
    /// </summary>
    public string constructedText = "kept";
    public float whole = 1f;
    public double fraction = 0.1;
    public Colour colour = Colour.Blue;
    public BigNumber amount = 1500;
    public UnixDuration duration = 90;
    public UnixTimestamp moment = new(1700000000);

    [SerializeField]
    private bool markedFlag = true;

    private int unmarked = 4;

    /// <summary>
    /// Properties are neither written nor read; 11 survives a text that gives 99.
    /// </summary>
    public int Property { get; set; } = 11;

    public int ReadOnlyValue => readOnlyField;

    public bool MarkedFlag => markedFlag;
}

/// <summary>
/// Offers the same kinds of value under object, base and exact declarations; the trailing field
/// shows that reading went on past a skipped member.
/// </summary>
internal sealed class HolderRecord
{
    public object? anything;
    public BaseRecord? general;
    public Wallet exact;
    public List<object> list = new();
    public int after = 1;
}

internal sealed class PrefilledRecord
{
    public List<int> values = new() { 1, 2 };
    public Dictionary<string, int> table = new() { ["a"] = 1 };
    public int[] array = [5, 6];
    /// <summary>
    /// The count of 2 is set here and not by NestedRecord, so it survives a partial text only if
    /// the existing object is filled in place.
    /// </summary>
    public NestedRecord nested = new() { count = 2 };

    public sealed class NestedRecord
    {
        public int count;
        public List<string> names = new() { "x" };
    }
}

internal sealed class TypedRecord
{
    public int count = 5;
    public string name = "start";
    public List<int> numbers = new();
    public float rate = 1f;
}

internal sealed class LoopRecord
{
    /// <summary>
    /// The fields around the link show that dropping a loop costs that one member and not the rest.
    /// </summary>
    public string name = "loop";
    public LoopRecord? next;
    public int after = 2;
}

internal enum SmallKind : byte
{
    None = 0,
    Some = 200,
}

/// <summary>Values whose text a walk can get wrong: empty and missing values, the edges of each number, specials.</summary>
internal sealed class OddValuesRecord
{
    public float? noSingle;
    public float? nanSingle = float.NaN;
    public float? infinite = float.PositiveInfinity;
    public float tiny = float.Epsilon;
    /// <summary>
    /// Equals 0.0 in comparison, so only the text can show whether the sign was kept.
    /// </summary>
    public double negativeZero = -0.0;
    public double? someDouble = -1e300;
    public long least = long.MinValue;
    public ulong most = ulong.MaxValue;
    public uint unsigned = uint.MaxValue;
    public short small = short.MinValue;
    public sbyte signedByte = -8;
    public char letter = '\u2028';
    public SmallKind kind = SmallKind.Some;
    public Colour? noColour;
    public Colour? someColour = Colour.Blue;
    public string text = "tab\t \"quote\" \\ \u0001 ☃ </script>";
    public List<string?> names = ["a", null, ""];
    public List<int> none = [];
    /// <summary>
    /// Covers a value far beyond long, a negative, leading zeros, and zero both as default and by
    /// conversion.
    /// </summary>
    public List<BigNumber> amounts = [new(System.Numerics.BigInteger.Pow(10, 400)), new(-5), new("000123"), default, 0];
    public BigNumber[] array = [1, 2];
    /// <summary>
    /// Holds a derived object, a null and an object of exactly the declared type, since only the
    /// first differs from the declaration.
    /// </summary>
    public BaseRecord?[] records = [new MemberPolicyRecord(), null, new BaseRecord()];
    public IList<int> interfaceList = new List<int> { 3 };
    /// <summary>
    /// Same declared interface as the field above but with an array behind it, so the runtime type
    /// differs.
    /// </summary>
    public IList<int> interfaceArray = [4, 5];
    public Pair pair = new() { left = new TypedRecord(), right = 9 };
    public object? amountAsObject = new BigNumber(77);
    public object? listAsObject = new List<int?> { 1, null };

    public struct Pair
    {
        public TypedRecord? left;
        public int right;
    }
}
