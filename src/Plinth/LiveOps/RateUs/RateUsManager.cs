using Engine;
using Plinth.Core;

namespace Plinth.RateUs;

/// <summary>
/// Asks the player now and then to rate the game: counts the occasions, shows <see cref="RateUsWindow"/> on every
/// n-th one and remembers in the save whether the game was rated or the prompt is used up.
/// </summary>
[Configurable(typeof(RateUsConfig))]
[RegisteredModule]
public class RateUsManager : StatefulModule<RateUsManager.RateUsState>, IRateUsManager
{
    private readonly List<Promise<bool>> _waiting = new();
    private RateUsConfig _config = new();

    public RateUsManager()
    {
    }

    public RateUsManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public IPromise<bool> TryToRateUs()
    {
        var record = State;
        record.rateAttempts++;
        var promise = Promise<bool>.Create();
        if (record.wasGameRated)
        {
            promise.Resolve(false);
        }
        else if (_config.rateFrequency > 0 && record.rateAttempts % _config.rateFrequency == 0)
        {
            Show(promise);
        }

        if (record.rateDisplayCounter >= _config.maxRatePrompts)
        {
            record.wasGameRated = true;
        }

        return promise;
    }

    public void SetGameRated(bool value) => State.wasGameRated = value;

    protected override IPromise GetInitPromise()
    {
        var config = GetModuleConfig<RateUsConfig>();
        if (config == null)
        {
            EngineLog.LogWarning("The rate-us module has no config: the prompt is never shown.");
        }

        _config = config ?? new RateUsConfig { rateFrequency = 0 };
        return Promise.Resolved();
    }

    private void Show(Promise<bool> promise)
    {
        var windows = App.GetModule<IWindowsManager>();
        if (windows == null)
        {
            EngineLog.LogError("Cannot ask to rate the game: there is no windows module.");
            return;
        }

        windows.Show<RateUsWindow>().Done(window =>
        {
            // Read through the module, not a record captured earlier: a save loaded meanwhile replaced it.
            State.rateDisplayCounter++;
            _waiting.Add(promise);
            window.OnGameRated -= OnGameRated;
            window.OnGameRated += OnGameRated;
        });
    }

    /// <summary>
    /// The window is one instance, so a rating answers every attempt still waiting on it: the shows closed without a
    /// rating were prompts too, and each caller learns that the game is rated now.
    /// </summary>
    private void OnGameRated()
    {
        State.wasGameRated = true;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var promise in waiting)
        {
            promise.Resolve(true);
        }
    }

    public class RateUsState
    {
        public bool wasGameRated;

        public int rateAttempts;

        public int rateDisplayCounter;
    }
}
