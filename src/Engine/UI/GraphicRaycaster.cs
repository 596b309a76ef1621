namespace Engine.UI;

/// <summary>
/// Optional switch for a canvas's hit testing. Canvases take raycasts without one; a canvas whose object carries a
/// disabled raycaster draws but lets every tap through.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour;
