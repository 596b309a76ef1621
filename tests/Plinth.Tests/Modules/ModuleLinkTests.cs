/*
 * Pins down when two module links count as the same module and what they print. The
 * implementation, interface and template take part in equality, and the config does not. Most
 * links are built from registry-qualified names of real modules, so their text can show the
 * resolved short names; names that resolve to nothing print as if they were absent.
 */
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Tests.Modules;

using CoroutineManager = Plinth.CoroutineManager.CoroutineManager;
using CoroutineTimer = Plinth.CoroutineTimer.CoroutineTimer;

/// <summary>Equality, hash and text form of module links.</summary>
public sealed class ModuleLinkTests
{
    private static readonly string _timer = ModuleRegistry.QualifiedName(typeof(CoroutineTimer));
    private static readonly string _timerInterface = ModuleRegistry.QualifiedName(typeof(ITimer));

    // The rows hold values xUnit cannot serialize, which would fold them into one case: each row is a case by its place.
    private static readonly (ModuleLink Link, string Text)[] _texts =
    [
        (new ModuleLink(), "empty"),
        (new ModuleLink(_timer, null), ", Implementation: CoroutineTimer"),
        (new ModuleLink("No.Such.Type, Nowhere", "Nor.This, Nowhere"), "empty"),
        (
            new ModuleLink(_timer, _timerInterface, Link.Create<BehaviourModuleLink>("Modules/Timer"), Link.Create<ModuleConfigLink>("Configs/TimerConfig")),
            "Interface: ITimer, Implementation: CoroutineTimer, Config: Configs/TimerConfig, Behaviour: Modules/Timer"
        ),
    ];

    /// <summary>
    /// Yields only row indexes, 0 to 3 for the four rows; the test looks the row up again by its
    /// index.
    /// </summary>
    public static TheoryData<int> Texts => [.. Enumerable.Range(0, _texts.Length)];

    /// <summary>
    /// Parts that are absent or do not resolve are left out, but the comma stays: with no interface
    /// the text starts with ", Implementation".
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void TheTextFormNamesWhatResolves(int row) => Assert.Equal(_texts[row].Text, _texts[row].Link.ToString());

    [Fact]
    public void LinksThatDifferOnlyInTheirConfigAreOneModule()
    {
        var a = new ModuleLink(_timer, _timerInterface, null, Link.Create<ModuleConfigLink>("Configs/A"));
        var b = new ModuleLink(_timer, _timerInterface, null, Link.Create<ModuleConfigLink>("Configs/B"));

        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The set keeps one entry only if both the hash code and Equals ignore the config.
        Assert.Single(new HashSet<ModuleLink> { a, b });
    }

    [Fact]
    public void TemplateInterfaceAndImplementationEachTellLinksApart()
    {
        var plain = new ModuleLink(_timer, _timerInterface);

        Assert.NotEqual(plain, new ModuleLink(_timer, _timerInterface, Link.Create<BehaviourModuleLink>("Modules/Timer")));
        Assert.NotEqual(plain, new ModuleLink(ModuleRegistry.QualifiedName(typeof(CoroutineManager)), _timerInterface));
        Assert.NotEqual(plain, new ModuleLink(_timer, null));
        // The templates are two separate link objects with the same path, so they are compared by
        // value and not by reference.
        Assert.Equal(new ModuleLink(_timer, _timerInterface, Link.Create<BehaviourModuleLink>("Modules/T")), new ModuleLink(_timer, _timerInterface, Link.Create<BehaviourModuleLink>("Modules/T")));
    }

    [Fact]
    public void OnlyAnAllAbsentLinkEqualsNone()
    {
        ModuleLink? none = null;

        // The equality operator treats a link with nothing set as null, so a null check on a link
        // is not a plain reference check.
        Assert.True(new ModuleLink() == none);
        Assert.True(new ModuleLink().Equals(null));
        // An empty implementation name is not the same as an absent one, so this link equals
        // neither null nor a link with nothing set.
        Assert.False(new ModuleLink(string.Empty, null) == none);
        Assert.False(new ModuleLink(string.Empty, null) == new ModuleLink());
        Assert.False(new ModuleLink(_timer, null) == none);
    }
}
