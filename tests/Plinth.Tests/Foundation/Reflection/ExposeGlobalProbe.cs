/// <summary>A type outside every namespace: its one name is both its full and its simple name.</summary>
internal sealed class ExposeGlobalProbe
{
}
