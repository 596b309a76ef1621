using Engine;

namespace Plinth.Core;

/// <summary>Runs the framework's own routines while the application has no routine module of its own.</summary>
internal sealed class AppRoutineHost : Behaviour
{
}
