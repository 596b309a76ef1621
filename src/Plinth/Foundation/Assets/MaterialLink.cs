using Engine;

namespace Plinth.Core;

/// <summary>A link to a material (what a mesh renderer paints with).</summary>
public class MaterialLink : LinkTo<Material>
{
}
