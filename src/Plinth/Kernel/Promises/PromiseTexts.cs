using System.Globalization;
using Engine;

namespace Plinth.Core;

/// <summary>The refusal messages of promises, written to the engine log at error level.</summary>
internal static class PromiseTexts
{
    public static void RefuseResolve(PromiseState state) =>
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Trying to relolve promise with state: {0}\n{1}", state, EngineLog.CurrentStackTrace()));

    public static void RefuseReject(PromiseState state) =>
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Trying to reject promise with state: {0}", state));

    public static void RefuseProgress(PromiseState state) =>
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Trying to report progress on promise with state: {0}", state));

    // The typed promise's message has never had the colon; log readers match on it as it is.
    public static void RefuseTypedProgress(PromiseState state) =>
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Trying to report progress on promise with state {0}", state));
}
