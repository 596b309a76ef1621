using Engine;
using Plinth.Core;
using Plinth.DailyReward;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// For the development views of one screen: during the first seconds of play the day's gift, which the start of play
/// opens over everything, is put away, so the screen looked at stays in front.
/// </summary>
internal sealed class QuietStart : Behaviour
{
    private const float Seconds = 10f;

    private float _left = Seconds;

    public static void Install()
    {
        var quiet = new SceneObject("Quiet Start");
        quiet.MarkPersistent();
        quiet.AddComponent<QuietStart>();
    }

    protected override void OnUpdate()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            SceneObject.Destroy(Owner);
            return;
        }

        if (App.Core?.Windows is { } windows && windows.GetWindowStack().OfType<DailyRewardWindow>().Any(w => w.IsShown))
        {
            windows.Hide<DailyRewardWindow>();
        }
    }
}
