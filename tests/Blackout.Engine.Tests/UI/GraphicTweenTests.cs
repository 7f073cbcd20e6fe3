/*
 * Fades an Image from opaque to clear over 20 frames of 1/60 s; that is about 0.33 s, past the
 * 0.25 s length, so alpha must end at 0.
 */
using Blackout.Engine.Rendering;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;

namespace Blackout.Engine.Tests.UI;

public sealed class GraphicTweenTests : EngineFixture
{
    [Fact]
    public void ColourTweenFadesAnImageOnTheFakeClock()
    {
        var image = new GameObject("overlay").AddComponent<Image>();
        image.TweenColor(new Color(1, 1, 1, 0), 0.25f).From(new Color(1, 1, 1, 1));
        Assert.Equal(1f, image.Color.A);
        Step(20, 1f / 60f);
        Assert.Equal(0f, image.Color.A, 3);
    }
}
