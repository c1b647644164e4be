namespace Pyramid.Engine.UI;

/// <summary>
/// One shown widget of a frame: where it stands in screen pixels, the canvas scale it is drawn at, and the
/// enabled parts it draws (any of them may be missing).
/// </summary>
public readonly record struct UIPlacedWidget(Rect Pixels, float Scale, Panel? Panel, Image? Image, Button? Button, ScrollBar? ScrollBar, Text? Label);
