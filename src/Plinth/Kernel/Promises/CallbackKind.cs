namespace Plinth.Core;

/// <summary>When a promise's callback runs: on success, on failure, on progress, or on either settlement.</summary>
internal enum CallbackKind : byte
{
    Done,
    Fail,
    Progress,
    Always,
}
