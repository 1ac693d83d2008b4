/*
 * Starts the program in a window, has it save a screenshot of the still-life scene and checks
 * chosen pixels for sky, crate, lawn and shadow. SceneFacts loads the same scene in a second host
 * inside the test process, and its Pixel method turns world points into picture positions. The
 * expected places and sky colour therefore follow the scene content, but the orange, green and
 * brightness checks are written for this particular look. Width and Height have to serve both the
 * program's arguments and the projection, or the sampled pixels would miss their targets.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;

namespace Quarry.Desktop.Tests;

/// <summary>The program in a real window on the still-life scene, read back through its screenshot.</summary>
public sealed class WindowTests
{
    private const int Width = 540, Height = 960;

    [WindowFact]
    public void The_still_life_draws_a_lit_crate_on_the_lawn_with_its_shadow()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        var shot = Path.Combine(run.Folder, "still-life.png");

        var (exit, _, errors) = run.Run(
            ["--content", ProgramRun.ContentFolder, "--scene", "render-test", "--frames", "3", "--screenshot", shot,
             "--width", $"{Width}", "--height", $"{Height}"], window: true);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        var scene = SceneFacts.Load();
        var sky = scene.Sky;
        // Two rows below the top edge in the middle column, where the scene has to leave the sky
        // uncovered.
        Assert.True(Near(image[Width / 2, 2], sky), $"the top of the picture is {image[Width / 2, 2]}, not the sky {sky}");

        var crate = scene.Pixel(scene.Crate);
        var crateColour = image[crate.X, crate.Y];
        Assert.False(Near(crateColour, sky), $"the crate at {crate} shows the sky colour {crateColour}");
        // Lighting changes the exact shade, so only a clear lead of red over blue is asked for:
        // (200, 120, 60) passes, (120, 110, 90) does not.
        Assert.True(crateColour.R > crateColour.B + 60, $"the crate at {crate} is {crateColour}, not orange");

        // Sun rays through the crate's corners land on the ground in its shadow; the one furthest left on screen
        // sticks out beside the crate, where the camera sees it.
        var shadow = scene.CrateCorners
            .Select(corner => scene.Pixel(corner - scene.SunDirection * (corner.Y / scene.SunDirection.Y)))
            .MinBy(pixel => pixel.X);
        // A lit spot of lawn at ground height for comparison; it must stay clear of shadows and in
        // view if the scene is rearranged.
        var openGround = scene.Pixel(new Vector3(1.2f, 0f, -2.6f));
        var shade = image[shadow.X, shadow.Y];
        Assert.True(shade.G > shade.R && shade.G > shade.B, $"the crate's shadow at {shadow} is {shade}, not on the lawn");
        // Brightness is relative to the open ground: if that sums to 300, the shadow must stay
        // below 240.
        Assert.True(Brightness(shade) < 0.8f * Brightness(image[openGround.X, openGround.Y]),
            $"ground in the crate's shadow at {shadow} is {image[shadow.X, shadow.Y]}, open ground at {openGround} is {image[openGround.X, openGround.Y]}");
    }

    /// <summary>
    /// Allows 6 steps of 255 in each channel separately, so small rounding differences pass while a
    /// shift in any one channel fails.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;

    private static float Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    /// <summary>Where things of the still-life scene are, read from the same content the program drew.</summary>
    private sealed class SceneFacts
    {
        public required Camera Camera;
        public required Vector3 Crate;
        public required Vector3[] CrateCorners;
        /// <summary>
        /// The shadow projection divides by this vector's Y, so the sun must not be level. For a
        /// corner at height 0.9 and a Y of -0.6, the factor is -1.5 and the point moves 1.5
        /// directions along the ray, to height 0.
        /// </summary>
        public required Vector3 SunDirection;
        public required (int R, int G, int B) Sky;

        public static SceneFacts Load()
        {
            var host = new GameHost(new HostOptions { ContentRoot = ProgramRun.ContentFolder, ComponentAssemblies = [typeof(Quarry.Game.GameAssembly).Assembly] });
            host.LoadScene("render-test");
            var world = host.Scene.GetSystem<RenderWorld>();
            var sky = world.Settings!.SkyColor;
            var crate = host.Scene.FindById("crate")!.Node;
            // Local offsets, carried through the crate's transform below, so the eight points
            // follow its position, rotation and scale.
            const float inside = 0.45f;
            var corners = new List<Vector3>();
            foreach (float x in new[] { -inside, inside })
                foreach (float y in new[] { -inside, inside })
                    foreach (float z in new[] { -inside, inside })
                        corners.Add(crate.TransformPoint(new Vector3(x, y, z)));
            return new SceneFacts
            {
                Camera = world.MainCamera!,
                Crate = crate.Position,
                CrateCorners = corners.ToArray(),
                SunDirection = world.Sun!.Direction,
                Sky = ((int)MathF.Round(sky.R * 255), (int)MathF.Round(sky.G * 255), (int)MathF.Round(sky.B * 255)),
            };
        }

        /// <summary>The picture's column and row (from the top) of a world point.</summary>
        public (int X, int Y) Pixel(Vector3 world)
        {
            // The camera counts Y from the bottom and the picture from the top, hence the flip:
            // with a height of 960, screen Y 957 is row 2.
            var screen = Camera.WorldToScreenPoint(world, new Vector2(Width, Height));
            return ((int)screen.X, Height - 1 - (int)screen.Y);
        }
    }
}
