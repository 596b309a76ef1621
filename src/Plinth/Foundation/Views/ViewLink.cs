namespace Plinth.Core;

/// <summary>A link to a view template; its value is the template's view.</summary>
[LinkFolder("Views")]
public class ViewLink : LinkToPrefab<IView>
{
}
