using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vorda.Engine.Raylib.Tests;

public sealed class PictureDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vorda-decoder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Picture(string name, int width, int height)
    {
        var path = Path.Combine(_folder, name);
        var image = Rl.GenImageGradientLinear(width, height, 0, Color.Red, Color.Blue);
        Assert.True(Rl.ExportImage(image, path));
        Rl.UnloadImage(image);
        return path;
    }

    private static (int Width, int Height, int Mipmaps, int FileWidth) Shape(DecodedPicture picture)
    {
        try { return (picture.Image.Width, picture.Image.Height, picture.Image.Mipmaps, picture.FileWidth); }
        finally { Rl.UnloadImage(picture.Image); }
    }

    [Fact]
    public async Task A_picture_started_ahead_is_decoded_on_a_worker_and_taken_once_without_the_file()
    {
        var path = Picture("card.png", 512, 744);
        var decoder = new PictureDecoder();
        var request = new PictureDecoder.Request(path, 256, Mipmaps: true);
        var ahead = decoder.Start(request);
        Assert.Same(ahead, decoder.Start(request)); // asked twice, decoded once
        await ahead;
        // What the load takes is the worker's: the file is no longer read.
        File.Delete(path);
        Assert.True(decoder.IsAhead(request));
        // Scaled to the wanted width in its own shape, with the whole chain down to 1 pixel.
        Assert.Equal((256, 372, 9, 512), Shape(decoder.Take(request)));
        Assert.False(decoder.IsAhead(request));
        // Taken again, it is read again: nothing decoded is kept twice.
        Assert.True(decoder.Take(request).IsEmpty);
    }

    [Theory]
    [InlineData(0, false, 300, 1)]   // as the file is, one level
    [InlineData(1000, false, 300, 1)] // never scaled up
    [InlineData(150, true, 150, 8)]
    public async Task The_request_decides_the_size_and_the_levels(int maxWidth, bool mipmaps, int width, int levels)
    {
        var path = Picture("bg.png", 300, 200);
        var decoder = new PictureDecoder();
        var (w, _, m, _) = Shape(decoder.Take(new PictureDecoder.Request(path, maxWidth, mipmaps)));
        Assert.Equal((width, levels), (w, m));
        // The same request with other mipmaps is another picture, not the one started ahead.
        var other = new PictureDecoder.Request(path, maxWidth, !mipmaps);
        await decoder.Start(other);
        Assert.False(decoder.IsAhead(new PictureDecoder.Request(path, maxWidth, mipmaps)));
        Rl.UnloadImage(decoder.Take(other).Image);
    }

    [Fact]
    public async Task A_cut_to_a_window_is_made_from_bytes_read_once_and_a_newer_shape_replaces_one_on_its_way()
    {
        var path = Picture("bg.png", 1920, 1080);
        var decoder = new PictureDecoder();
        var portrait = new PictureDecoder.Request(path, 0, Mipmaps: false, 540, 960);
        Assert.Equal((540, 960, 1, 1920), Shape(decoder.Take(portrait)));
        // Every later shape is cut from the bytes kept: the file is gone.
        File.Delete(path);
        var wide = new PictureDecoder.Request(path, 0, Mipmaps: false, 960, 540);
        var square = new PictureDecoder.Request(path, 0, Mipmaps: false, 480, 480);
        await decoder.Start(wide);
        await decoder.Start(square);
        Assert.False(decoder.IsAhead(wide));
        Assert.True(decoder.IsReady(square));
        Assert.Equal((480, 480, 1, 1920), Shape(decoder.Take(square)));
        Assert.Equal((960, 540, 1, 1920), Shape(decoder.Take(wide)));
    }

    [Fact]
    public void A_cut_keeps_the_middle_of_the_picture()
    {
        // Left half red, right half blue: a square cut of the middle is half of each.
        var path = Path.Combine(_folder, "halves.png");
        var image = Rl.GenImageColor(400, 200, Color.Red);
        Rl.ImageDrawRectangle(ref image, 200, 0, 200, 200, Color.Blue);
        Assert.True(Rl.ExportImage(image, path));
        Rl.UnloadImage(image);
        var cut = new PictureDecoder().Take(new PictureDecoder.Request(path, 0, Mipmaps: false, 100, 100)).Image;
        try
        {
            Assert.Equal((100, 100), (cut.Width, cut.Height));
            Assert.Equal(Color.Red.R, Rl.GetImageColor(cut, 10, 50).R);
            Assert.Equal(Color.Blue.B, Rl.GetImageColor(cut, 90, 50).B);
            Assert.Equal(0, Rl.GetImageColor(cut, 90, 50).R);
        }
        finally { Rl.UnloadImage(cut); }
    }

    [Fact]
    public async Task A_missing_file_or_one_that_is_no_picture_comes_back_empty_on_either_path()
    {
        var notPicture = Path.Combine(_folder, "notes.png");
        File.WriteAllText(notPicture, "not a picture");
        var decoder = new PictureDecoder();
        foreach (var path in new[] { Path.Combine(_folder, "missing.png"), notPicture })
        {
            var request = new PictureDecoder.Request(path, 0, Mipmaps: true);
            await decoder.Start(request);
            Assert.True(decoder.Take(request).IsEmpty);
            Assert.True(PictureDecoder.Decode(request).IsEmpty);
        }
    }
}
