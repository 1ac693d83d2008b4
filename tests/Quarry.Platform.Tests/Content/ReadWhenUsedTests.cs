/*
 * Checks that a field marked ReadWhenUsed loads its templates lazily: a scene load confirms that
 * the files exist, and the content is parsed and checked when Prototype is first asked for. The
 * constructor writes one sound template and two that break in different ways, and each test builds
 * a scene around them with Shelf, starts it in its own TestWorld and looks at the shelf component
 * that results. TemplateShelf only holds templates, while CheckingShelf reads them during the
 * scene check, which moves a template's failure from first use to load time.
 */
using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using Quarry.Platform.Tests.Scene;

namespace Quarry.Platform.Tests.Content;

/// <summary>Templates a field reads only when they are used: nothing of them is read at load but that their files are there.</summary>
public sealed class ReadWhenUsedTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ReadWhenUsedTests()
    {
        _world.Write("templates/good.json", """{ "name": "Good", "components": [ { "type": "Holder", "count": 3 } ] }""");
        // The misspelt key fails as an unknown field, whereas the next template uses known fields
        // only and fails because its Gate has no anchor.
        _world.Write("templates/misspelt.json", """{ "name": "Misspelt", "components": [ { "type": "Holder", "cuont": 3 } ] }""");
        _world.Write("templates/unwired.json", """{ "name": "Unwired", "components": [ { "type": "Gate", "posts": [] } ] }""");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The component type is a parameter so the same JSON serves both shelves.
    /// Shelf("TemplateShelf", "good") yields a "templates" list holding {"template": "good"}.
    /// </summary>
    private static string Shelf(string type, params string[] templates) =>
        $$"""[ { "name": "Shelf", "components": [ { "type": "{{type}}", "templates": [{{string.Join(", ", templates.Select(t => $$"""{"template": "{{t}}"}"""))}}] } ] } ]""";

    [Fact]
    public void Its_templates_are_read_and_checked_when_first_used_and_a_broken_one_says_its_file_and_field_there()
    {
        _world.Scene("s", Shelf(nameof(TemplateShelf), "good", "misspelt", "unwired"));
        var host = _world.Start("s");
        var shelf = host.Scene.Roots.Single().GetComponent<TemplateShelf>()!;

        // This has to come before any use of Prototype, since that use is what turns IsRead true.
        Assert.All(shelf.templates, t => Assert.False(t.IsRead));
        Assert.Equal(3, shelf.templates[0].Prototype.GetComponent<Holder>()!.count);
        Assert.True(shelf.templates[0].IsRead);
        Assert.Equal("templates/misspelt.json: object 'Misspelt': field 'Holder.cuont': unknown field",
            Assert.Throws<ContentException>(() => shelf.templates[1].Prototype).Message);
        Assert.Equal("templates/unwired.json: object 'Unwired': field 'Gate.anchor': the game needs this reference; set it",
            Assert.Throws<ContentException>(() => shelf.templates[2].Prototype).Message);
        // Asking again after a failure throws again; a failed read does not leave a half-built
        // prototype to be handed out.
        Assert.Throws<ContentException>(() => shelf.templates[2].Prototype);
    }

    [Fact]
    public void A_missing_file_stops_the_load_naming_the_field()
    {
        _world.Scene("s", Shelf(nameof(TemplateShelf), "good", "nowhere"));

        var error = Assert.Throws<ContentException>(() => _world.Start("s"));

        Assert.Equal("scenes/s.json: object 'Shelf': field 'TemplateShelf.templates[1]': template 'nowhere': templates/nowhere.json: file not found", error.Message);
    }

    [Fact]
    public void Every_field_and_every_load_naming_a_file_holds_the_one_template_read_once()
    {
        _world.Scene("s", Shelf(nameof(TemplateShelf), "good", "good"));
        var host = _world.Start("s");
        var first = host.Scene.Roots.Single().GetComponent<TemplateShelf>()!.templates;
        var prototype = first[0].Prototype;

        // The second load builds new components, so sameness below can only come from templates
        // kept by the host's content and not by the scene.
        host.LoadScene("s");
        var again = host.Scene.Roots.Single().GetComponent<TemplateShelf>()!.templates;

        Assert.Same(first[0], first[1]);
        Assert.Same(first[0], again[0]);
        Assert.Same(prototype, again[0].Prototype);
        Assert.Same(prototype, host.Content.GetTemplate("good").Prototype);
    }

    [Fact]
    public void A_scene_check_that_reads_a_broken_one_stops_the_load_and_the_running_scene_stays()
    {
        _world.Scene("fine", Shelf(nameof(TemplateShelf), "good"));
        _world.Scene("s", Shelf(nameof(CheckingShelf), "good", "misspelt"));
        var host = _world.Start("fine");
        var running = host.Scene;

        var error = Assert.Throws<ContentException>(() => host.LoadScene("s"));

        // The field part names just the component, because CheckScene threw instead of returning a
        // field; the template's own message follows it whole.
        Assert.Equal("scenes/s.json: object 'Shelf': field 'CheckingShelf': templates/misspelt.json: object 'Misspelt': field 'Holder.cuont': unknown field", error.Message);
        Assert.Same(running, host.Scene);
    }
}

public sealed class TemplateShelf : Component
{
    [ReadWhenUsed] public List<Template> templates = new();
}

/// <summary>Reads every template it holds while its scene is checked, as a loader does with what a load will place.</summary>
public sealed class CheckingShelf : Component, ISceneChecked
{
    [ReadWhenUsed] public List<Template> templates = new();

    /// <summary>
    /// Null means no problem found. A broken template is reported by the exception that leaves
    /// Prototype, so the getter is called purely for that effect.
    /// </summary>
    public (string Field, string Problem)? CheckScene(SceneContent scene)
    {
        foreach (var template in templates) _ = template.Prototype;
        return null;
    }
}
