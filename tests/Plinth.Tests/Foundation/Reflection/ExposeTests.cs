/*
 * Pins the behaviour of Expose, which wraps a value or a type and reaches its members by name
 * through reflection. Tests wrap an ExposeSample, a collection or a plain value, act through the
 * wrapper, then check the result's Value or the wrapped object itself. Further groups cover type
 * lookup by name, number conversion, the comparison and arithmetic operators, enumeration, and the
 * two float maps. Tables whose rows cannot be serialized are passed to their theories by row
 * index.
 */
using System.Numerics;
using System.Reflection;
using Plinth.Utils;

namespace Plinth.Tests.Foundation.Reflection;

public class ExposeTests
{
    [Fact]
    public void Wrapping_never_nests_and_an_empty_value_has_the_root_type()
    {
        var inner = Expose.FromObject(5);
        // Wrapping a wrapper must give back the same instance; otherwise Value would hold another
        // wrapper instead of the 5.
        Assert.Same(inner, Expose.FromObject(inner));

        var empty = Expose.FromObject(null);
        Assert.Equal(typeof(object), empty.Type);
        Assert.Null(empty.Value);
        Assert.Equal(Expose.InstanceMemberFlags, empty.Flag);
        // The numbers are sums of BindingFlags: Public 16, NonPublic 32 and FlattenHierarchy 64
        // make 112, plus Instance 4 for 116 or Static 8 for 120.
        Assert.Equal(116, (int)Expose.InstanceMemberFlags);
        Assert.Equal(120, (int)Expose.StaticMemberFlags);
    }

    [Fact]
    public void FromType_closes_a_generic_definition_only_when_given_type_arguments()
    {
        Assert.Equal(typeof(List<int>), Expose.FromType(typeof(List<>), typeof(int))!.Type);
        Assert.Equal(typeof(List<>), Expose.FromType(typeof(List<>))!.Type);
        // No type gives no wrapper at all, unlike FromObject(null) above, which gives an empty
        // one; hence the null-forgiving marks on the other calls.
        Assert.Null(Expose.FromType(null));
        Assert.Equal(Expose.StaticMemberFlags, Expose.FromType(typeof(int))!.Flag);
    }

    [Fact]
    public void Get_and_Set_reach_properties_fields_private_members_and_the_indexer()
    {
        var sample = new ExposeSample();
        var wrapper = Expose.FromObject(sample);

        Assert.Equal(7, wrapper.Get("Number").Value);
        Assert.Equal("hidden", wrapper["Secret"].Value);
        Assert.Equal("hidden", wrapper.Get("_secret").Value);

        // A name that is neither property nor field is tried as the indexer's key.
        Assert.Equal(3, wrapper.Get("apples").Value);
        // Set takes a wrapped value as well as a raw one and must unwrap it, since the indexer's
        // setter accepts only an int.
        wrapper.Set("apples", Expose.FromObject(5));
        Assert.Equal(5, sample["apples"]);
        wrapper["pears"] = Expose.FromObject(2);
        Assert.Equal(2, sample["pears"]);

        wrapper.Set("Number", 11);
        wrapper.Set("_secret", "changed");
        Assert.Equal(11, sample.Number);
        // Secret reads the field through its getter, so this shows that the private field of the
        // sample itself was written.
        Assert.Equal("changed", wrapper.Get("Secret").Value);

        // "nothing" ends up as an indexer key the dictionary does not hold. The caller still sees
        // a missing member named by type and name, not the dictionary's KeyNotFoundException.
        var missing = Assert.Throws<MissingMemberException>(() => wrapper.Get("nothing"));
        Assert.Contains("ExposeSample.nothing", missing.Message, StringComparison.Ordinal);
        Assert.Throws<MissingMemberException>(() => Expose.FromObject(4).Set("nothing", 1));
        // An int argument is an index rather than a name, so the message can only name the
        // indexer.
        var noIndexer = Assert.Throws<MissingMemberException>(() => Expose.FromObject(4).Get(0));
        Assert.Contains("Int32.Indexer", noIndexer.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Dictionary_indexer_reads_and_writes_by_key()
    {
        var bag = new Dictionary<string, int> { ["gold"] = 1 };
        var wrapper = Expose.FromObject(bag);

        Assert.Equal(1, wrapper["gold"].Value);
        // The cast makes the compiler choose the overload for index values instead of the one for
        // member names.
        wrapper[(object)"gems"] = Expose.FromObject(9);
        // The array holds the index arguments, one for each parameter of the indexer, and the
        // value to store stays apart from them.
        wrapper.Set(new object[] { "gold" }, 4);

        Assert.Equal(9, bag["gems"]);
        Assert.Equal(4, wrapper.Get(new object[] { "gold" }).Value);
    }

    [Fact]
    public void Static_members_are_reached_through_a_type_wrapper()
    {
        var type = Expose.FromType(typeof(ExposeSample))!;
        // The counter is static and outlives a test, so it has to be reset before the two calls
        // for the count of 2 to hold.
        ExposeSample.staticCounter = 0;

        type.Call("Bump");
        type.Call("Bump");

        Assert.Equal(2, type.Get("staticCounter").Value);
        Assert.Equal(2, type["staticCounter"].As<int>());
    }

    [Fact]
    public void New_uses_the_constructor_for_the_argument_types_public_or_not()
    {
        var type = Expose.FromType(typeof(ExposeSample))!;

        // No arguments select the public constructor, which leaves the field initializer's
        // "hidden" in place.
        Assert.Equal("hidden", type.New().Get("Secret").Value);
        // The argument is unwrapped before matching, so its type is String and the private
        // constructor fits.
        Assert.Equal("given", type.New(Expose.FromObject("given")).Get("Secret").Value);

        // No constructor takes an int and a double. The message lists the argument types by full
        // name, which is what a caller needs to find the mismatch.
        var missing = Assert.Throws<MissingMemberException>(() => type.New(1, 2.5));
        Assert.Contains(".ctor(System.Int32, System.Double)", missing.Message, StringComparison.Ordinal);
    }

    // The rows hold values xUnit cannot serialize, which would fold them into one case: each row is a case by its place.
    private static readonly (string Method, object?[] Args, object? Expected)[] _calls =
    [
        // The first fitting overload in declaration order: a text fits Pick(string), an empty argument only Pick(object).
        ("Pick", ["text"], "string:text"),
        ("Pick", [null], "object:null"),
        ("Pick", [4], "object:4"),
        ("Add", [2, 3], 5),
        ("Add", [Expose.FromObject(2), Expose.FromObject(3)], 5),
        ("doubler", [21], 42),
    ];

    /// <summary>
    /// Built from the table's length, so a row added to _calls becomes a case with no change here.
    /// </summary>
    public static TheoryData<int> CallCases => [.. Enumerable.Range(0, _calls.Length)];

    [Theory]
    [MemberData(nameof(CallCases))]
    public void Call_picks_the_first_invokable_method_or_a_delegate_field(int row)
    {
        var (method, args, expected) = _calls[row];
        // The delegate has to be set on the instance for the "doubler" row, which finds no method
        // of that name and invokes the field's value: 21 * 2 = 42.
        var wrapper = Expose.FromObject(new ExposeSample { doubler = x => x * 2 });

        Assert.Equal(expected, wrapper.Call(method, args).Value);
    }

    [Fact]
    public void Call_of_a_multicast_field_runs_every_delegate_and_answers_the_last()
    {
        var calls = new List<int>();
        var sample = new ExposeSample();
        sample.doubler += x => { calls.Add(x); return x; };
        sample.doubler += x => { calls.Add(-x); return x * 3; };

        // Both delegates run in the order they were added, recording 4 and -4, but only the last
        // result comes back: 4 * 3 = 12.
        Assert.Equal(12, Expose.FromObject(sample).Call("doubler", 4).Value);
        Assert.Equal(new[] { 4, -4 }, calls);
    }

    [Fact]
    public void Call_lets_failures_of_the_called_code_through()
    {
        var wrapper = Expose.FromObject(new ExposeSample());

        // Reflection by default wraps a failure of the invoked method in
        // TargetInvocationException. The exact type expected here means callers can catch the
        // original exception.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => wrapper.Call("Throws")).Message);
        Assert.Throws<MissingMemberException>(() => wrapper.Call("Nope"));
    }

    [Fact]
    public void Non_generic_Call_fails_on_a_longer_overload_where_generic_Call_goes_on_to_the_next()
    {
        var wrapper = Expose.FromObject(new ExposeSample());

        // Add(int, int) is listed first and fits the one argument by pairing, then fails on its call.
        Assert.Throws<TargetParameterCountException>(() => wrapper.Call("Add", 1));
        // The empty list stands for no type arguments and selects the generic form of Call. That
        // one passes over Add(int, int) and reaches Add(int): 1 + 100 = 101.
        Assert.Equal(101, wrapper.Call([], "Add", 1).Value);
    }

    [Fact]
    public void Generic_Call_closes_the_method_over_the_type_arguments()
    {
        var wrapper = Expose.FromObject(new ExposeSample());

        // Two generic overloads share the name Kind, and the number of arguments decides: none
        // reaches Kind<T>(), one reaches Kind<T>(T).
        Assert.Equal("String", wrapper.Call<string>("Kind").Value);
        Assert.Equal("Int32=5", wrapper.Call<int>("Kind", 5).Value);
        // Add(int, int) fits the arguments but is not generic, so it cannot be closed over int and
        // does not count as a match.
        Assert.Throws<MissingMemberException>(() => wrapper.Call<int>("Add", 1, 2));
    }

    [Fact]
    public void Call_falls_back_to_a_method_taking_the_value_first_when_the_flags_see_it()
    {
        var wrapper = Expose.FromObject(new ExposeSample());
        // The default instance flags hide static methods. With Static added, Describe(sample,
        // prefix) is found by putting the wrapped object before the given arguments, giving "n=" +
        // 7.
        wrapper.Flag |= BindingFlags.Static;

        Assert.Equal("n=7", wrapper.Call("Describe", "n=").Value);
    }

    [Fact]
    public void GetType_by_full_simple_and_ambiguous_names()
    {
        Assert.Equal(typeof(int), Expose.GetType("System.Int32"));
        Assert.Equal(typeof(FloatMap), Expose.GetType("Plinth.Utils.FloatMap"));
        // The type's own name without its namespace is enough as long as it leads to one answer.
        Assert.Equal(typeof(ExposeSample), Expose.GetType("ExposeSample"));
        Assert.Equal(typeof(ExposeSample), Expose.GetType(typeof(ExposeSample).FullName!));
        // An unknown name answers null rather than throwing, so callers have to check the result.
        Assert.Null(Expose.GetType("No.Such.Type"));

        // Without a namespace the probe's full and simple names are the same text, and the lookup
        // answers that with a failure instead of the type. The message is compared whole, so its
        // exact spelling is pinned.
        var ambiguous = Assert.Throws<AmbiguousMatchException>(() => Expose.GetType("ExposeGlobalProbe"));
        Assert.Equal("Type 'ExposeGlobalProbe' is ambigous. Use full name or assembly qualified name.", ambiguous.Message);
    }

    [Fact]
    public void GetType_of_a_list_closes_the_first_over_the_rest()
    {
        // The suffix `2 is how reflection names a definition with two type parameters; the names
        // after it fill them in order.
        Assert.Equal(typeof(Dictionary<string, int>), Expose.GetType(["System.Collections.Generic.Dictionary`2", "System.String", "System.Int32"]));
        Assert.Equal(typeof(int), Expose.GetType([typeof(int)]));

        // The three failures are an empty list, an open definition with nothing to close it, and
        // arguments for a type that is not generic. Contains is used because ArgumentException can
        // add the parameter's name to its message.
        Assert.Contains("Requires one or more Type objects", Assert.Throws<ArgumentException>(() => Expose.GetType(Array.Empty<Type>())).Message, StringComparison.Ordinal);
        Assert.Contains("Missing generic type parameter", Assert.Throws<ArgumentException>(() => Expose.GetType([typeof(List<>)])).Message, StringComparison.Ordinal);
        var noDefinition = Assert.Throws<ArgumentException>(() => Expose.GetType([typeof(int), typeof(int)]));
        Assert.Equal("genericTypes", noDefinition.ParamName);
        Assert.Contains("Missing generic type definition", noDefinition.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A closed type counts as its open definition, even through an interface, which plain
    /// assignability does not report. Numeric conversion does not count: an int is not a long here,
    /// though C# converts it implicitly.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), typeof(object), true)]
    [InlineData(typeof(object), typeof(string), false)]
    [InlineData(typeof(List<int>), typeof(IEnumerable<>), true)]
    [InlineData(typeof(List<int>), typeof(List<>), true)]
    [InlineData(typeof(int), typeof(long), false)]
    public void Is_accepts_assignable_types_and_generic_definitions(Type actual, Type expected, bool result) =>
        Assert.Equal(result, Expose.Is(actual, expected));

    [Fact]
    public void Numbers_convert_through_their_text()
    {
        // IsNumber looks through a wrapper at the type of the value; the text "1" is no number
        // although it would parse.
        Assert.True(Expose.IsNumber(Expose.FromObject((byte)1)));
        Assert.False(Expose.IsNumber("1"));
        Assert.False(Expose.IsNumber(null));

        Assert.Equal(2.5m, Expose.ToDecimal(Expose.FromObject(2.5f)));
        // 3.0 is written as "3" and parses as an int, while 2.5 keeps its fraction in the text and
        // fails instead of being rounded.
        Assert.Equal(3, Expose.ToInt(3.0));
        Assert.ThrowsAny<FormatException>(() => Expose.ToInt(Expose.FromObject(2.5f)));
        Assert.Throws<OverflowException>(() => Expose.ToInt(long.MaxValue));

        Assert.Equal("a (System.String) can not cast to System.Decimal.", Assert.Throws<InvalidCastException>(() => Expose.ToDecimal("a")).Message);
        // An empty value is reported as System.Object, the same type an empty wrapper has.
        Assert.Equal("null (System.Object) can not cast to System.Int32.", Assert.Throws<InvalidCastException>(() => Expose.ToInt(null)).Message);
    }

    /// <summary>
    /// Numbers of different types compare by value, so int 3 equals double 3.0. Null sorts before 0
    /// and is not equal to it.
    /// </summary>
    public static TheoryData<object?, object?, bool, int> ComparisonCases => new()
    {
        // left, right, equal, order (sign of left against right)
        { 3, 3, true, 0 },
        { 3, 3.0, true, 0 },
        { 2, 3.5m, false, -1 },
        { 7L, (byte)2, false, 1 },
        { new BigInteger(10), new BigInteger(4), false, 1 },
        { "a", "b", false, -1 },
        { "same", "same", true, 0 },
        { null, null, true, 0 },
        { null, 0, false, -1 },
        { 0, null, false, 1 },
    };

    [Theory]
    [MemberData(nameof(ComparisonCases))]
    public void Comparisons_coerce_numbers_in_all_three_operator_forms(object? left, object? right, bool equal, int order)
    {
        var l = Expose.FromObject(left);
        var r = Expose.FromObject(right);

        // Each operator has separate overloads for wrapper with wrapper, wrapper with object and
        // object with wrapper. All three must agree, or a result would depend on which side
        // happened to be wrapped.
        Assert.Equal(equal, l == r);
        Assert.Equal(equal, l == right);
        Assert.Equal(equal, left == r);
        Assert.Equal(!equal, l != r);
        Assert.Equal(equal, l.Equals(r));

        // The eight columns of outcomes follow from the sign alone: for 2 against 3.5 the order is
        // -1, so < and <= hold while > and >= do not.
        Assert.Equal(order > 0, l > r);
        Assert.Equal(order > 0, l > right);
        Assert.Equal(order > 0, left > r);
        Assert.Equal(order < 0, l < r);
        Assert.Equal(order < 0, l < right);
        Assert.Equal(order < 0, left < r);
        Assert.Equal(order >= 0, l >= r);
        Assert.Equal(order >= 0, l >= right);
        Assert.Equal(order >= 0, left >= r);
        Assert.Equal(order <= 0, l <= r);
        Assert.Equal(order <= 0, l <= right);
        Assert.Equal(order <= 0, left <= r);
    }

    [Fact]
    public void Compare_puts_empty_values_first_and_uncomparable_values_before()
    {
        Assert.Equal(0, Expose.Compare_Impl(null, null));
        Assert.Equal(-1, Expose.Compare_Impl(null, 1));
        Assert.Equal(1, Expose.Compare_Impl(1, null));
        // Two plain objects have no order, and the answer is still -1, so that value does not
        // prove the left one smaller.
        Assert.Equal(-1, Expose.Compare_Impl(new object(), new object()));
        Assert.True(Expose.Compare(Expose.FromObject("b"), Expose.FromObject("a")) > 0);
        // The cast selects the overload taking an object, which must unwrap a wrapper handed to
        // it. Only the sign is checked, as a text comparison may return any positive number.
        Assert.True(Expose.Compare(Expose.FromObject("b"), (object)Expose.FromObject("a")) > 0);
    }

    // The rows hold values xUnit cannot serialize, which would fold them into one case: each row is a case by its place.
    private static readonly (object? Left, object? Right, object? Sum, object? Difference)[] _sums =
    [
        // left, right, left + right, left - right (null: an empty result)
        (2, 3, 5m, -1m),
        (2.5f, 1L, 3.5m, 1.5m),
        ("a", 1, "a1", null),
        (1, "a", "1a", null),
        ("a", null, "a", null),
        (TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(2)),
        (new BigInteger(5), new BigInteger(2), new BigInteger(7), new BigInteger(3)),
        (decimal.MaxValue, 1, null, decimal.MaxValue - 1),
        (new object(), new object(), null, null),
    ];

    public static TheoryData<int> SumCases => [.. Enumerable.Range(0, _sums.Length)];

    /// <summary>
    /// Numbers of any mix are added as decimal, so 2.5f + 1L gives 3.5m. A text on either side
    /// joins instead, and 1 + "a" gives "1a". Other types use their own operators, as TimeSpan and
    /// BigInteger do.
    /// </summary>
    [Theory]
    [MemberData(nameof(SumCases))]
    public void Sums_and_differences_coerce_numbers_and_join_texts(int row)
    {
        var (left, right, sum, difference) = _sums[row];
        var l = Expose.FromObject(left);
        var r = Expose.FromObject(right);

        foreach (var result in new[] { l + r, l + right, left + r })
        {
            // The null-conditional read accepts no wrapper as well as an empty one. That is the
            // expected outcome for decimal.MaxValue + 1, which overflows, and for two plain
            // objects, which cannot be added.
            Assert.Equal(sum, result?.Value);
        }

        foreach (var result in new[] { l - r, l - right, left - r })
        {
            // Texts can be joined but not subtracted, so their rows expect an empty difference.
            Assert.Equal(difference, result?.Value);
        }
    }

    [Fact]
    public void Texts_hashes_and_casts_of_wrappers()
    {
        Assert.Equal("5", Expose.FromObject(5).ToString());
        Assert.Equal("System.Int32", Expose.FromType(typeof(int))!.ToString());
        Assert.Equal(0, Expose.FromObject(null).GetHashCode());
        // .NET seeds string hashes anew for each process, so the expected hash is computed here
        // and cannot be a written constant.
        Assert.Equal(EqualityComparer<string>.Default.GetHashCode("x"), Expose.FromObject("x").GetHashCode());

        Assert.Equal("x", Expose.FromObject("x").As<string>());
        Assert.Null(Expose.FromObject(null).As<string>());
        // As casts the held value and does not convert it: an int does not become its text.
        Assert.Throws<InvalidCastException>(() => Expose.FromObject(1).As<string>());
    }

    [Fact]
    public void Enumeration_wraps_each_element_and_skips_non_collections()
    {
        // Casting to Expose works only because the enumeration yields wrappers; raw strings would
        // make Cast throw.
        var items = Expose.FromObject(new List<string> { "a", "b", "c" }).Cast<Expose>().ToList();

        Assert.Equal(new[] { "a", "b", "c" }, items.Select(i => i.As<string>()));
        Assert.Empty(Expose.FromObject(4).Cast<object>());
        Assert.Empty(Expose.FromObject(null).Cast<object>());
    }

    /// <summary>
    /// 0.25 lies a quarter of the way from 0 to 10, giving 2.5, while 1.5 is held at 1 and gives
    /// 10. The last argument of Equal is the number of decimal places compared.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    public void FloatMap_interpolates_with_the_parameter_held_to_0_1(float t, float expected) =>
        Assert.Equal(expected, new FloatMap(0f, 10f).Evaluate(t), 5);

    /// <summary>
    /// The input range 0 to 1 maps onto 10 to 20 and the line runs on past both ends: 2 gives 10 +
    /// 2 * 10 = 30, and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 15f)]
    public void FloatMap2_remaps_without_holding_the_ends(float t, float expected) =>
        Assert.Equal(expected, new FloatMap2(0f, 1f, 10f, 20f).Evaluate(t), 5);
}
