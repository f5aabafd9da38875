using Engine.Core;

namespace Engine.UI;

/// <summary>Marks a canvas as one that takes pointer input; a canvas without it is drawn but never hit.</summary>
public sealed class GraphicRaycaster : Component;
