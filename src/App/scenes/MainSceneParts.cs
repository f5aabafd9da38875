using Engine.Core;

namespace App.Scenes;

/// <summary>
/// The shared places of the main scene that page builders attach to: the layer for popups above the pages (full
/// screen, drawn above the navigation bar) and the navigation bar's items.
/// </summary>
public sealed record MainSceneParts(GameObject Canvas, GameObject PopupLayer, GameObject HistoryNavItem);
