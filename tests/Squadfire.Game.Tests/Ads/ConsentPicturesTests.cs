/*
 * Checks the two steps that bring a consent picture to the screen: ConsentPictures.Address turns a
 * folder, a game id and a name ending into a file address or null, and Decode turns bytes into a
 * texture or an error text. The address tests need no picture on disk, while the last test reads
 * the real ones from the assets folder beside the test binaries.
 */
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Ads;

public sealed class ConsentPicturesTests
{
    private static (PlatformServices Platform, Logger Log) Platform(string folder)
    {
        var log = new Logger() { Echo = false };
        return (new PlatformServices(log) { StreamingAssetsPath = folder }, log);
    }

    /// <summary>
    /// The id becomes the start of a file name, so separators, parent steps and even a space are
    /// refused, and the refusal is logged.
    /// </summary>
    [Theory]
    [InlineData("../Squadfire")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("x\\y")]
    [InlineData("id with space")]
    public void A_game_id_that_is_not_a_plain_name_builds_no_address(string gameId)
    {
        var (platform, log) = Platform(Path.GetTempPath());
        Assert.Null(ConsentPictures.Address(platform, log, gameId, ConsentPictures.Splash));
        Assert.Contains(log.Recent, l => l.Message.Contains("GameId"));
    }

    [Fact]
    public void A_plain_game_id_gives_a_file_address_inside_the_streaming_assets_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sf-stream");
        var (platform, log) = Platform(folder);
        var address = ConsentPictures.Address(platform, log, "Squad_fire-2", ConsentPictures.Consent1);
        Assert.NotNull(address);
        Assert.StartsWith("file:///", address);
        // The id and the name ending are joined without a separator. LocalPath turns the address
        // back into a plain path for comparison.
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "Squad_fire-2ConsentS1.jpg"), new Uri(address!).LocalPath);
    }

    [Fact]
    public void The_shipped_pictures_decode_at_512_or_more()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "streaming");
        foreach (var name in new[] { ConsentPictures.Splash, ConsentPictures.Consent1, ConsentPictures.Consent2 })
        {
            var path = Path.Combine(folder, GameConfig.GameIdentifier + name);
            var texture = ConsentPictures.Decode(File.ReadAllBytes(path), path, out var error);
            Assert.True(texture != null, error);
            Assert.True(texture!.Width >= 512 && texture.Height >= 512, $"{name} is {texture.Width}x{texture.Height}");
        }
    }
}
