namespace Engine;

/// <summary>Something the draw phase asks to emit draw commands, lowest <see cref="Order"/> first (world before UI).</summary>
public interface IDrawPass
{
    int Order { get; }

    void Draw(IRenderer renderer);
}
