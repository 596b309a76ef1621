using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Plinth.Core.Abilities;

/// <summary>
/// Works on an ability record it does not own (it belongs to the saved game state): activates abilities, ends them on
/// the clock's tick and disables them early. It applies no effect itself; the stations ask whether an ability is
/// active and read its power. A state is found by the pair (owner, ability), the first match in list order.
/// </summary>
public class AbilityManager : IAbilityManager
{
    private readonly AbilityManagerState _state;
    private readonly IClock _clock;

    // Handlers of running abilities, in memory only: after a restart a still running ability ends without one.
    private readonly Dictionary<Link, IAbilityHandler> _abilityHandlers = new();
    private readonly Func<Link?> _ownerHandler;
    private readonly bool _checkAbilityOwner;
    private bool _disposed;

    /// <param name="checkAbilityOwner">
    /// The clock then ends only the abilities of the owner <paramref name="ownerHandler"/> gives: several station
    /// slots work on one pool's record, and each ends only its own supervisor's.
    /// </param>
    public AbilityManager(AbilityManagerState state, IClock clock, bool checkAbilityOwner, Func<Link?> ownerHandler)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(ownerHandler);
        _state = state;
        _clock = clock;
        _checkAbilityOwner = checkAbilityOwner;
        _ownerHandler = ownerHandler;
        _clock.Now.OnValueChanged += Now_OnValueChanged;

        // Abilities that ran out while the game was closed: no handler is registered for them any more.
        var now = Now;
        foreach (var ability in _state.abilities)
        {
            if (now >= ability.endTime)
            {
                ability.active = false;
            }
        }
    }

    public event Action OnStateChanged = delegate { };

    private long Now => _clock.Now.Value;

    /// <summary>A fresh state (times and power 0, not active) for the pair, appended whether or not one exists.</summary>
    public AbilityState AddAbility(Link owner, AbilityLink abilityLink)
    {
        ArgumentNullException.ThrowIfNull(owner);

        // The record names the owner by its path alone, whatever kind of link it was handed.
        var state = new AbilityState { owner = Link.Create<Link>(owner.GetPath()), ability = abilityLink };
        _state.abilities.Add(state);
        return state;
    }

    /// <summary>The pair's first state, added when there is none.</summary>
    public AbilityState GetAbility(Link owner, AbilityLink abilityLink) => Find(owner, abilityLink) ?? AddAbility(owner, abilityLink);

    public bool IsAbilityActive(Link owner, AbilityLink abilityLink, [NotNullWhen(true)] out AbilityState? state)
    {
        var now = Now;
        foreach (var candidate in _state.abilities)
        {
            if (candidate.owner == owner && candidate.ability == abilityLink && CountsAsActive(candidate, now))
            {
                state = candidate;
                return true;
            }
        }

        state = null;
        return false;
    }

    public bool IsAbilityActive(Link owner)
    {
        var now = Now;
        foreach (var candidate in _state.abilities)
        {
            if (candidate.owner == owner && CountsAsActive(candidate, now))
            {
                return true;
            }
        }

        return false;
    }

    public bool TryGetAbility(Link owner, [NotNullWhen(true)] out AbilityState? state)
    {
        foreach (var candidate in _state.abilities)
        {
            if (candidate.owner == owner)
            {
                state = candidate;
                return true;
            }
        }

        state = null;
        return false;
    }

    /// <summary>
    /// Ready once the refresh second has passed. Activation already succeeds at the refresh second itself, one second
    /// earlier; both bounds are kept as the game has them.
    /// </summary>
    public bool ReadyToUseAbility(Link owner) =>
        TryGetAbility(owner, out var state) && !state.active && state.refreshTime < Now;

    /// <summary>
    /// Loads the ability, then activates it when it is neither running nor cooling down. An ability that cannot be
    /// loaded is not activated: the promise resolves false and the failure is logged.
    /// </summary>
    public IPromise<bool> ActivateAbility(Link owner, AbilityLink link, int level)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(link);
        var result = Promise<bool>.Create();
        link.Load().Then(
            ability => Activate(owner, link, level, ability, result),
            e =>
            {
                EngineLog.LogError("Cannot activate ability " + link + " of " + owner + ": " + e.Message);
                result.Resolve(false);
            });
        return result;
    }

    public IPromise DisableAbility(Link owner, AbilityLink ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        var result = Promise.Create();
        if (!IsAbilityActive(owner, ability, out var state))
        {
            result.Resolve();
            return result;
        }

        var now = Now;
        state.active = false;
        state.refreshTime += now - state.endTime;
        state.endTime = now;
        if (_abilityHandlers.Remove(ability, out var handler))
        {
            handler.HandleEnd();
            Finish(result, raise: true);
            return result;
        }

        ability.Load().Then(
            asset =>
            {
                if (asset.handler is not { HasValue: true })
                {
                    Finish(result, raise: true);
                    return;
                }

                asset.handler.Load().Then(
                    loaded =>
                    {
                        loaded.HandleEnd();
                        Finish(result, raise: true);
                    },
                    _ => Finish(result, raise: false));
            },
            e =>
            {
                // The state has already changed; only its handler could not be told.
                EngineLog.LogError("Cannot load ability " + ability + " to end its effect: " + e.Message);
                Finish(result, raise: true);
            });
        return result;
    }

    /// <summary>Drops every state of the owner (a sold supervisor).</summary>
    public void RemoveAbility(Link owner) => _state.abilities.RemoveAll(s => s.owner == owner);

    /// <summary>Stops following the clock; the record is left as it is.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _clock.Now.OnValueChanged -= Now_OnValueChanged;
        GC.SuppressFinalize(this);
    }

    // The end second itself still counts as active.
    private static bool CountsAsActive(AbilityState state, long now) => state.active && now <= state.endTime;

    private AbilityState? Find(Link owner, AbilityLink abilityLink)
    {
        foreach (var candidate in _state.abilities)
        {
            if (candidate.owner == owner && candidate.ability == abilityLink)
            {
                return candidate;
            }
        }

        return null;
    }

    private void Activate(Link owner, AbilityLink link, int level, Ability ability, Promise<bool> result)
    {
        var state = GetAbility(owner, link);
        var now = Now;
        long cooldown = ability.cooldown.GetValue(level);
        if (state.active || now < state.endTime + cooldown)
        {
            result.Resolve(false);
            return;
        }

        long duration = ability.duration.GetValue(level);
        long power = ability.power.GetValue(level);
        state.activationTime = now;
        state.endTime = now + duration;
        state.refreshTime = now + duration + cooldown;
        state.power = power;
        state.active = true;
        if (ability.handler is not { HasValue: true })
        {
            result.Resolve(true);
            OnStateChanged();
            return;
        }

        var endTime = state.endTime;
        ability.handler.Load().Then(
            handler =>
            {
                _abilityHandlers.TryAdd(link, handler);
                handler.HandleStart(power, endTime);
                result.Resolve(true);
                OnStateChanged();
            },
            e =>
            {
                // The ability runs all the same: the stations read it from its state.
                EngineLog.LogError("Cannot load the effect handler of ability " + link + ": " + e.Message);
                result.Resolve(true);
                OnStateChanged();
            });
    }

    private void Finish(Promise result, bool raise)
    {
        result.Resolve();
        if (raise)
        {
            OnStateChanged();
        }
    }

    private void Now_OnValueChanged(long now)
    {
        var abilities = _state.abilities;
        for (var i = abilities.Count - 1; i >= 0; i--)
        {
            if (i >= abilities.Count)
            {
                // A handler of the walk removed states.
                continue;
            }

            var state = abilities[i];
            if (!state.active || now < state.endTime)
            {
                continue;
            }

            if (_checkAbilityOwner && state.owner != _ownerHandler())
            {
                continue;
            }

            if (state.ability is not null && _abilityHandlers.Remove(state.ability, out var handler))
            {
                handler.HandleEnd();
            }

            state.active = false;
            OnStateChanged();
        }
    }
}
