/*
 * Boots straight into scenes by name, checking that the gallery and the content sheet build with
 * their art and that an unknown name is refused. The second argument of Program.Boot picks the
 * scene, and its result tells whether the start was accepted. Both successful starts also demand a
 * log with nothing but debug lines, so a problem that is merely logged still fails the test.
 */
using Tovrin.Platform;

namespace Tovrin.Nestora.Tests;

/// <summary>The debug scenes start only by name and build from the shipped art without a missing piece.</summary>
public class DebugSceneTests : ShellTest
{
    private static readonly string ContentRoot = AppFolders.ContentRoot;

    [Fact]
    public void Start_goes_to_a_named_debug_scene_which_is_not_in_the_build_list()
    {
        Assert.True(Program.Boot(LaunchOptions.Parse(Array.Empty<string>()), GalleryScene.Name));
        host.Step(5);
        Assert.Equal(GalleryScene.Name, ActiveScene);
        // An index of -1 means the scene is absent from the build list, so it can be reached by
        // name but not by number.
        Assert.Equal(-1, SceneManager.BuildIndexOf(GalleryScene.Name));
        Assert.Equal(-1, SceneManager.BuildIndexOf(ContentSheet.Name));
        Assert.DoesNotContain(host.LogLines, l => l.level != LogLevel.Debug);
        var sprites = host.Find("Canvas/Sprites/Area")!.GetComponentsInChildren<Image>();
        Assert.NotEmpty(sprites);
        Assert.All(sprites, i => Assert.True(i.sprite is not null, $"{i.GameObject.Name} has no sprite"));
    }

    [Fact]
    public void Start_refuses_a_scene_that_is_not_registered()
    {
        Assert.False(Program.Boot(LaunchOptions.Parse(Array.Empty<string>()), "Nowhere"));
        Assert.True(host.Logged(LogLevel.Error, "No scene 'Nowhere'"));
    }

    [Fact]
    public void The_content_sheet_has_a_named_tile_for_every_sprite_and_loads_only_those_near_the_view()
    {
        Assert.True(Program.Boot(LaunchOptions.Parse(Array.Empty<string>()), ContentSheet.Name));
        host.Step(3);
        // The expected names come from the disk and not from the sheet. Both sides are sorted
        // ordinally because directory order is not guaranteed, and duplicates are kept, so two
        // files of the same name in different folders need two tiles.
        var files = ContentSheet.Roots
            .SelectMany(r => Directory.EnumerateFiles(Path.Combine(ContentRoot, r), "*.png", SearchOption.AllDirectories))
            .Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var tiles = EngineObject.FindObjectsOfType<SheetPicture>();
        Assert.Equal(files, tiles.Select(t => t.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(tiles, t => Assert.Equal(t.GameObject.Name, t.GameObject.Transform.Find("Name")!.GetComponent<Text>()!.text));

        int shown = tiles.Count(t => t.image!.sprite is not null);
        // Tiles away from the view have no sprite yet. The upper limit is a whole-number third of
        // the files, so 100 files allow 33 loaded tiles; with fewer than 24 files no count could
        // satisfy the range.
        Assert.InRange(shown, 8, files.Count / 3);
        Assert.DoesNotContain(host.LogLines, l => l.level != LogLevel.Debug);
    }
}
