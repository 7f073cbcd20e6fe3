using Blackout.Engine.Mathematics;

namespace Blackout.Engine.UI;

/// <summary>One laid-out object of this frame, in draw order; Clip is the screen area it may draw in when Clipped.</summary>
internal readonly record struct UiNode(GameObject Object, UiFrame Frame, RectF Clip, bool Clipped);
