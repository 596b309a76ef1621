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

    public sealed class LinkedItemFixture
    {
        public string? link;
        public object? item;
    }
}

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

    [SerializeField]
    private int privateMarked = 8;

    public int basePublic = 9;
}

internal sealed class MemberPolicyRecord : BaseRecord
{
    public readonly int readOnlyField = 3;
    public string? nullText;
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

    public int Property { get; set; } = 11;

    public int ReadOnlyValue => readOnlyField;

    public bool MarkedFlag => markedFlag;
}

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
    public string name = "loop";
    public LoopRecord? next;
    public int after = 2;
}
