using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Scenes;

public sealed class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_compares_equal_to_null()
    {
        EngineLoop.Reset();
        var host = new HeadlessHost();
        var obj = new GameObject("doomed");
        EngineObject.Destroy(obj);
        Assert.False(obj == null);
        host.Step();
        Assert.True(obj == null);
        Assert.False(obj);
    }
}
