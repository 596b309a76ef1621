using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A button that runs an asynchronous action: from the click until the action's promise settles (either way) it
/// shows its loading look and ignores further clicks.
/// </summary>
public class AsyncButton : Behaviour
{
    public SceneObject? loadingGroup;

    public SceneObject? mainGroup;

    public Button? button;

    private Func<IPromise>? _promise;

    private bool _loading;

    public Button? Button => button ??= GetComponent<Button>();

    public bool Loading => _loading;

    public void Init(Func<IPromise> action) => _promise = action;

    protected override void OnCreate() => Button?.OnClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        loadingGroup?.SetActive(false);
        mainGroup?.SetActive(true);
    }

    private void OnClick()
    {
        if (_promise == null || _loading)
        {
            return;
        }

        _loading = true;
        IPromise pending;
        try
        {
            pending = _promise();
        }
        catch
        {
            _loading = false;
            throw;
        }

        loadingGroup?.SetActive(true);
        mainGroup?.SetActive(false);
        pending.Always(() =>
        {
            loadingGroup?.SetActive(false);
            mainGroup?.SetActive(true);
            _loading = false;
        });
    }
}
