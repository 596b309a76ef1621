using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Plinth.Utils.UI;

/// <summary>
/// A pooled floating text: once shown it rises by <see cref="speed"/> units along <see cref="flyUpCurve"/>, takes
/// its colour from <see cref="gradient"/> and its size from <see cref="scaleCurve"/> over <see cref="duration"/>
/// seconds of game time, then goes back to its pool by itself, so pops never pile up.
/// </summary>
public class PopText : Behaviour, IView
{
    public RichText? text;

    /// <summary>The colour over the normalized life.</summary>
    public Gradient gradient = new();

    public AnimationCurve flyUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    public float duration = 1f;

    /// <summary>How far it rises, in world units, when the fly-up curve reaches 1.</summary>
    public float speed = 1f;

    private bool _active;
    private IPool? _pool;
    private float _startYPos;
    private float _time = 1f;
    private Vector3 _pos;
    private bool _shown;

    public virtual int InitialPoolCapacity => 100;

    /// <summary>Whether the text is on its flight (shown and not yet back in its pool).</summary>
    public bool IsShown => _shown;

    public virtual bool Active
    {
        get => _active;
        set
        {
            _active = value;
            Owner.SetActive(value);
        }
    }

    public void Show(string txt, Vector3 point, Quaternion rotation)
    {
        Owner.SetActive(true);
        if (text != null)
        {
            text.Text = txt;
        }

        Begin(point, rotation);
    }

    /// <summary>Shows characters written by the caller (an amount formatted in place); the text keeps its own copy.</summary>
    public void Show(ReadOnlySpan<char> txt, Vector3 point, Quaternion rotation)
    {
        Owner.SetActive(true);
        text?.SetText(txt);
        Begin(point, rotation);
    }

    public void SetUp(IViewFactory viewFactory)
    {
    }

    /// <summary>One step of game time; the view factory calls it every frame while the text is taken.</summary>
    public virtual void Process(float delta)
    {
        if (_time > duration)
        {
            return;
        }

        _time += delta;
        var u = _time / duration;
        var y = float.Lerp(_startYPos, _startYPos + speed, Math.Clamp(flyUpCurve.Evaluate(u), 0f, 1f));
        var color = gradient.Evaluate(u);
        if (text != null)
        {
            text.Color = color;
        }

        OnAlphaChanged(color.A);
        Transform.LocalScale = Vector3.One * scaleCurve.Evaluate(u);
        Transform.Position = new Vector3(_pos.X, y, _pos.Z);

        if (_time > duration && _shown)
        {
            ReturnToPool();
        }
    }

    public virtual SceneObject GetRoot() => Owner;

    public virtual void Init(IPool pool) => _pool = pool;

    public virtual void TakeFromPool() => Active = true;

    public virtual void ReturnToPool()
    {
        _shown = false;
        Active = false;
        _pool?.Return(this);
    }

    public virtual void Dispose()
    {
        if (Owner.IsAlive)
        {
            SceneObject.Destroy(Owner);
        }
    }

    /// <summary>The text's opacity changed; a subclass fades what it draws beside the text.</summary>
    protected virtual void OnAlphaChanged(float alpha)
    {
    }

    private void Begin(Vector3 point, Quaternion rotation)
    {
        Transform.Position = point;
        Transform.Rotation = rotation;
        _time = 0f;
        _startYPos = point.Y;
        _pos = point;
        _shown = true;
        if (text != null)
        {
            text.Color = gradient.Evaluate(0f);
        }

        Transform.LocalScale = Vector3.One * scaleCurve.Evaluate(0f);
    }
}
