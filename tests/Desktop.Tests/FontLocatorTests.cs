/*
 * Checks how a font file is chosen, using small folder trees built under a temporary directory
 * that is deleted after each test. Find tries the configured path, then a preferred face in the
 * given folders, then any font, and returns null when there is none. FindFace looks for one named
 * face through the folders in order and skips files that are not readable fonts.
 */
using Morlisk.Desktop;

namespace Desktop.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("morlisk-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Touch(string relative)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A single zero byte is enough here: the tests that use Find depend on the path and name,
        // not on the content.
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void The_setting_wins_when_its_file_exists()
    {
        // This file lies outside the searched folder, so getting it back proves that the setting
        // was used.
        var mine = Touch("mine/Odd.ttf");
        Touch("sys/dejavu/DejaVuSans-Bold.ttf");
        Assert.Equal(mine, FontLocator.Find(mine, [Path.Combine(_dir, "sys")]));
    }

    [Fact]
    public void A_missing_setting_falls_back_to_a_preferred_face_in_the_folders_below()
    {
        // A decoy: a search that took the first font it met could return this one.
        Touch("sys/a/Zzz.ttf");
        var bold = Touch("sys/dejavu/deep/DejaVuSans-Bold.ttf");
        // The folder "nothing" does not exist and must be passed over without an exception.
        Assert.Equal(bold, FontLocator.Find(Path.Combine(_dir, "gone.ttf"), [Path.Combine(_dir, "nothing"), Path.Combine(_dir, "sys")]));
    }

    [Fact]
    public void Any_font_serves_when_no_preferred_face_is_there_and_none_means_the_built_in_font()
    {
        Assert.Null(FontLocator.Find(null, [_dir]));
        var any = Touch("x/Some.ttf");
        Assert.Equal(any, FontLocator.Find(null, [_dir]));
    }

    [Fact]
    public void The_dyslexia_friendly_face_ships_beside_the_game_and_is_found_there_before_the_systems()
    {
        var shipped = FontLocator.FindFace(ComfortLook.DyslexicFace, [FontLocator.ShippedFolder]);
        Assert.NotNull(shipped);
        Assert.True(Morlisk.Drawing.FontFile.IsReadable(File.ReadAllBytes(shipped!)), $"{shipped} is not a font the game reads");
        Assert.True(File.Exists(Path.Combine(FontLocator.ShippedFolder, "OpenDyslexic-LICENSE.txt")), "the face ships without its licence");

        // A system copy serves without the shipped one; a damaged file is passed over.
        var system = Path.Combine(_dir, "sys");
        Directory.CreateDirectory(Path.Combine(system, "broken"));
        // Three bytes under a matching name: the search has to look at the content to reject it.
        File.WriteAllBytes(Path.Combine(system, "broken", "OpenDyslexic-Bold.otf"), [1, 2, 3]);
        File.Copy(shipped!, Path.Combine(system, "OpenDyslexic-Regular.otf"));
        // Both folders hold a usable copy, so the order of the folders decides.
        Assert.Equal(shipped, FontLocator.FindFace(ComfortLook.DyslexicFace, [FontLocator.ShippedFolder, system]));
        Assert.Equal(Path.Combine(system, "OpenDyslexic-Regular.otf"), FontLocator.FindFace(ComfortLook.DyslexicFace, [Path.Combine(_dir, "none"), system]));
        // With the good copy gone just the damaged one is left, and the answer must be null, not
        // that file.
        File.Delete(Path.Combine(system, "OpenDyslexic-Regular.otf"));
        Assert.Null(FontLocator.FindFace(ComfortLook.DyslexicFace, [system]));
        Assert.Null(FontLocator.FindFace(ComfortLook.DyslexicFace, [Path.Combine(_dir, "none")]));
        Assert.Null(FontLocator.FindFace("gothic", [FontLocator.ShippedFolder, system]));
    }
}
