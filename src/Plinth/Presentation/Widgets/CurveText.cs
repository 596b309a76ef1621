/*
 * Warp reads the laid-out characters, moves the four corners of each visible one and sends the
 * vertices back to the label. OnCreate finds the label and, once the modules are initialized,
 * subscribes to window and language events, which call Warp while the object is active. OnDestroy
 * releases the subscriptions that were made.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// Bends a text's characters along a curve over the text's width: each character is lifted by the curve's value
/// times <see cref="CurveScale"/> and turned along its slope. It warps when a window has just been enabled and after a
/// language change, one frame later, once the new text is laid out.
/// </summary>
public class CurveText : Behaviour
{
    public RichText? m_TextComponent;

    public AnimationCurve VertexCurve = new(
        new Keyframe(0f, 0f),
        new Keyframe(0.25f, 2f),
        new Keyframe(0.5f, 0f),
        new Keyframe(0.75f, 2f),
        new Keyframe(1f, 0f));

    /// <summary>
    /// Multiplied by 10 in OnCreate, so a value of 1 set beforehand lifts by 10 units per curve
    /// unit; a value assigned later is used as it is.
    /// </summary>
    public float CurveScale = 1f;

    private ILocalizationManager? _subscribed;
    private IWindowsManager? _windows;

    /// <summary>Warps the text as it is laid out now.</summary>
    public void Warp()
    {
        var label = m_TextComponent;
        if (label == null || !label.IsAlive)
        {
            return;
        }

        // Clamping holds the end values outside 0 to 1, which the slope sample just past the right
        // edge can reach.
        VertexCurve.PreWrapMode = WrapMode.Clamp;
        VertexCurve.PostWrapMode = WrapMode.Clamp;
        label.ForceMeshUpdate();
        var info = label.TextInfo;
        var minX = info.Bounds.XMin;
        var maxX = info.Bounds.XMax;
        var width = maxX - minX;
        // Stops empty text from dividing by zero below; written this way round, it also rejects a
        // NaN width.
        if (!(width > 0f))
        {
            return;
        }

        var characters = info.Characters;
        for (var i = 0; i < characters.Length; i++)
        {
            // Taken by reference so that the new corners land in the array and not in a copy.
            ref var c = ref characters[i];
            if (!c.IsVisible)
            {
                continue;
            }

            // The middle of the character on its baseline, the point it is turned around.
            var pivot = new Vector3((c.BottomLeft.X + c.TopRight.X) / 2f, c.Baseline, 0f);
            // Position along the text from 0 to 1. With the default curve and a scale of 10, a
            // character at 0.25 is lifted by 2 * 10 = 20.
            var x0 = (pivot.X - minX) / width;
            var x1 = x0 + 0.0001f;
            var y0 = VertexCurve.Evaluate(x0) * CurveScale;
            var y1 = VertexCurve.Evaluate(x1) * CurveScale;
            var tangent = new Vector3(minX + (x1 * width), y1, 0f) - new Vector3(pivot.X, y0, 0f);
            // The clamp keeps rounding from pushing the dot product outside the range of Acos,
            // which would give NaN.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitX, Vector3.Normalize(tangent)), -1f, 1f)) * 57.29578f;
            // Acos gives no direction, so a falling slope is mirrored: 30 degrees downward becomes
            // 330. A flat one becomes 360, which is no turn.
            if (Vector3.Cross(Vector3.UnitX, tangent).Z <= 0f)
            {
                angle = 360f - angle;
            }

            // Rotation comes first and the lift second; swapped, the lift itself would be rotated
            // and shift the character sideways.
            var matrix = Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, y0, 0f);
            c.BottomLeft = Vector3.Transform(c.BottomLeft - pivot, matrix) + pivot;
            c.TopLeft = Vector3.Transform(c.TopLeft - pivot, matrix) + pivot;
            c.TopRight = Vector3.Transform(c.TopRight - pivot, matrix) + pivot;
            c.BottomRight = Vector3.Transform(c.BottomRight - pivot, matrix) + pivot;
        }

        label.UpdateVertexData();
    }

    protected override void OnCreate()
    {
        m_TextComponent = GetComponent<RichText>();
        CurveScale *= 10f;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            // The wait may end after this object is destroyed, and subscribing then would leave
            // handlers that OnDestroy no longer removes.
            if (!IsAlive)
            {
                return;
            }

            var app = AppAccess.Current();
            if (app?.GetModule<IWindowsManager>() is { } windows)
            {
                _windows = windows;
                windows.OnWindowJustEnabled += OnWindowJustEnabled;
            }

            if (app?.GetModule<ILocalizationManager>() is { } local)
            {
                _subscribed = local;
                local.OnLanguageChanged += OnLanguageChanged;
            }
        });
    }

    protected override void OnDestroy()
    {
        if (_windows != null)
        {
            _windows.OnWindowJustEnabled -= OnWindowJustEnabled;
            _windows = null;
        }

        if (_subscribed != null)
        {
            _subscribed.OnLanguageChanged -= OnLanguageChanged;
            _subscribed = null;
        }
    }

    private void OnWindowJustEnabled(IWindow window)
    {
        if (IsAlive && Owner.ActiveInHierarchy)
        {
            Warp();
        }
    }

    private void OnLanguageChanged()
    {
        if (!IsAlive || !Owner.ActiveInHierarchy)
        {
            return;
        }

        // Without a timer there is no frame to wait for, so the warp runs at once.
        if (AppAccess.Current()?.Timer is { } timer)
        {
            timer.WaitForNextFrame().Done(Warp);
        }
        else
        {
            Warp();
        }
    }
}
