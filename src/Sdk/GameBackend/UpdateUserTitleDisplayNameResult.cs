/*
 * Returns one display name as text, empty until it is set.
 */
namespace Sdk.GameBackend;

public sealed class UpdateUserTitleDisplayNameResult
{
    public string DisplayName { get; set; } = string.Empty;
}
