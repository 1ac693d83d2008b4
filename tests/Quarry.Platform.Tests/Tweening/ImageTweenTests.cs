/*
 * Exercises the colour tween of an image in a running scene. The tests load the same grey star
 * into a TestWorld, start ColorTo, run frames of 0.01 s and read the colour or the completion
 * count. One lets the fade finish, the other destroys the object part way.
 */
using Quarry.Platform.Graphics;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.Tweening;

public sealed class ImageTweenTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private const string Star = """
        [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
            { "id": "star", "name": "Star", "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#808080" } ] } ] } ]
        """;

    [Fact]
    public void An_image_fades_to_its_colour_over_the_duration()
    {
        var host = _world.StartTweens(Star);
        var image = host.Scene.FindById("star")!.GetComponent<Image>()!;
        var done = 0;
        image.ColorTo(Color.White, 0.2f).SetEase(Ease.Linear).OnComplete(() => done++);

        host.RunFrames(12, 0.01f);
        // After 0.12 s of 0.2 s a linear fade is 0.6 done: #80 is about 0.502, so red stands near
        // 0.80, between the bounds 0.75 and 0.825.
        Assert.InRange(image.Color.R, 0.5f + 0.5f * 0.5f, 0.5f + 0.5f * 0.65f);
        host.RunFrames(10, 0.01f);

        Assert.Equal(Color.White, image.Color);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Destroying_the_image_s_object_ends_its_tween_without_completion()
    {
        var host = _world.StartTweens(Star);
        var image = host.Scene.FindById("star")!.GetComponent<Image>()!;
        var done = 0;
        image.ColorTo(Color.White, 0.2f).OnComplete(() => done++);
        host.RunFrames(2, 0.01f);

        host.Scene.Destroy(image.Object);
        // These 0.3 s run past the 0.2 s end, so a tween that outlived its object would have
        // completed.
        host.RunFrames(30, 0.01f);

        Assert.Equal(0, done);
        Assert.Empty(host.Errors());
    }
}
