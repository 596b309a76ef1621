/*
 * Carries one pooled blob in a straight line from its factory's production start to its production
 * target, reading position and colours from the worker's normalized time instead of summing frame
 * times itself. Init binds the worker, settles the text and both end points, and poses the first
 * frame through Process. Process then repaints the blob until the worker's OnFinished leads to
 * ReturnToPool, which unbinds it. Controller is null between uses, and Process does nothing then.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Views;
using Plinth.Gravelmoor;

namespace Brannock.Views;

/// <summary>
/// A worker of a factory on its way along the factory's route: a blob with its amount, moving and colouring over
/// the worker's progress, back in its pool when the worker arrives.
/// </summary>
public class WorkerTransportView : View, IWorkerTransportView
{
    public AnimationCurve moveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Gradient colorGradientCover = new();

    public Gradient colorGradient = new();

    public SpriteRenderer? sprite;

    public SpriteRenderer? cover;

    public RichText? workForceText;

    public Gradient workForceTextGradient = new();

    public Vector3 startPosition;

    public Vector3 targetPosition;

    private readonly Action<IWorkerTransport> _onFinished;
    private IFactoryView? factoryView;

    /// <summary>
    /// The handler is kept in a field so that Init and ReturnToPool remove the very delegate that
    /// was subscribed.
    /// </summary>
    public WorkerTransportView() => _onFinished = _ => ReturnToPool();

    public IWorkerTransport? Controller { get; private set; }

    public void Init(IWorkerTransport worker, IGameView gameView)
    {
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(gameView);
        // A blob bound again without a return would otherwise still be sent to its pool when its
        // former worker finishes.
        if (Controller != null)
        {
            Controller.OnFinished -= _onFinished;
        }

        Controller = worker;
        var factory = worker.Factory;
        var amount = worker.Power.Value.MultiplyByFloat(factory.WorkForceMultiplier, 1000);
        var batch = factory.BatchSize * factory.BatchSizeMultiplier;
        if (workForceText != null)
        {
            // Formatted in place: every worker of a batch takes a blob from the pool and shows its amount.
            Span<char> buffer = stackalloc char[BigNumberExtentions.FormattedLength];
            var written = 0;
            // When the text is thinned out or the amount is zero, written stays 0 and the empty
            // slice clears whatever an earlier use left in the field.
            if (WorkerBlobs.ShowsText(batch, worker.NumberInBatch) && !amount.IsZero)
            {
                amount.TryWritePrettyString(buffer, out written);
            }

            workForceText.SetText(buffer[..written]);
            workForceText.Color = Color.White;
        }

        factoryView = gameView.GetFactory(factory);
        // With no factory view both points fall back to the present position, so the blob stays
        // where it is.
        startPosition = factoryView?.GetProductionStartPosition() ?? Transform.Position;
        targetPosition = factoryView?.GetProductionTargetPosition() ?? startPosition;
        worker.OnFinished += _onFinished;
        if (sprite != null)
        {
            sprite.SortingOrder = worker.Order;
        }

        if (cover != null)
        {
            cover.SortingOrder = worker.Order + 1;
        }

        // This has to follow the end points, which Process reads; it also replaces the white text
        // with the gradient's colour.
        Process(0f);
    }

    public override void Process(float deltaTime)
    {
        if (Controller is not { } worker)
        {
            return;
        }

        var t = worker.TimeNormalized;
        if (workForceText != null)
        {
            workForceText.Color = workForceTextGradient.Evaluate(t);
        }

        if (sprite != null)
        {
            sprite.Color = colorGradient.Evaluate(t);
        }

        if (cover != null)
        {
            cover.Color = colorGradientCover.Evaluate(t);
        }

        // The clamp keeps a curve that overshoots 0 to 1 from carrying the blob past either end.
        Transform.Position = Vector3.Lerp(startPosition, targetPosition, Math.Clamp(moveCurve.Evaluate(t), 0f, 1f));
    }

    public override void ReturnToPool()
    {
        base.ReturnToPool();
        factoryView = null;
        if (Controller != null)
        {
            Controller.OnFinished -= _onFinished;
            Controller = null;
        }
    }
}
