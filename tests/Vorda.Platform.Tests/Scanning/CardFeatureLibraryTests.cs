/*
 * Checks that card features are computed once, kept in a cache file and computed again when that
 * file no longer fits. Each test builds a small content folder from copies of real card pictures,
 * calls LoadOrBuild to fill the cache, then changes a picture or the cache and calls it again.
 */
using Vorda.Platform.Scanning;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Platform.Tests.Scanning;

public sealed class CardFeatureLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorda-scan-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Features_are_kept_in_the_data_folder_read_back_alike_and_made_again_when_a_card_picture_changes()
    {
        var content = Path.Combine(_folder, "content");
        var cards = Path.Combine(content, CardPictures.Folder);
        Directory.CreateDirectory(cards);
        var source = Path.Combine(CardFixtures.FindContent(), CardPictures.Folder);
        // Ids 3 and 7 leave gaps, so the ids must come from the file names and not from the
        // position in the folder.
        File.Copy(Path.Combine(source, "Card03.png"), Path.Combine(cards, "Card03.png"));
        File.Copy(Path.Combine(source, "Card07.png"), Path.Combine(cards, "Card07.png"));
        var data = Path.Combine(_folder, "data");

        using (var made = CardFeatureLibrary.LoadOrBuild(content, data))
        {
            Assert.Equal([3, 7], made.CardIds);
            var cache = Path.Combine(data, CardFeatureLibrary.CacheFileName);
            Assert.True(File.Exists(cache));
            var written = File.GetLastWriteTimeUtc(cache);
            using var read = CardFeatureLibrary.LoadOrBuild(content, data);
            Assert.Equal(made.Places, read.Places);
            Assert.Equal(made.CardOf, read.CardOf);
            Assert.Equal(made.Patches[1], read.Patches[1]);
            // An unchanged write time shows that the second call read the cache and did not write
            // it anew.
            Assert.Equal(written, File.GetLastWriteTimeUtc(cache));
        }

        // Card 7's picture is replaced by card 12's: the kept features no longer fit and are made again.
        File.Copy(Path.Combine(source, "Card12.png"), Path.Combine(cards, "Card07.png"), overwrite: true);
        using var again = CardFeatureLibrary.LoadOrBuild(content, data);
        // Built straight from the pictures without the cache, this is the measure for the call
        // above: stale features of the old card 7 would differ from it.
        using var fresh = CardFeatureLibrary.Build(CardPictures.Load(content));
        Assert.Equal(fresh.Places, again.Places);
    }

    [Fact]
    public void A_damaged_cache_is_made_again_rather_than_trusted()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, CardPictures.Folder));
        File.Copy(Path.Combine(CardFixtures.FindContent(), CardPictures.Folder, "Card01.png"), Path.Combine(content, CardPictures.Folder, "Card01.png"));
        var data = Path.Combine(_folder, "data");
        // Only the cache file this leaves behind matters, so the library is disposed at once.
        using (CardFeatureLibrary.LoadOrBuild(content, data)) { }
        var cache = Path.Combine(data, CardFeatureLibrary.CacheFileName);
        var bytes = File.ReadAllBytes(cache);
        // The first half stays intact, so the damage is that the file ends too early.
        File.WriteAllBytes(cache, bytes[..(bytes.Length / 2)]);

        using var library = CardFeatureLibrary.LoadOrBuild(content, data);

        Assert.Equal([1], library.CardIds);
        // The full length shows that the cache file was written again, which a correct library in
        // memory would not prove.
        Assert.Equal(bytes.Length, new FileInfo(cache).Length);
    }
}
