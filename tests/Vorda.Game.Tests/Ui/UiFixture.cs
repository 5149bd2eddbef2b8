using System.Buffers.Binary;
using Vorda.Engine.Backend;
using Vorda.Engine.Content;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

/// <summary>A test host over a small content folder of its own: background pictures by name and sound files.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorda-ui-" + Guid.NewGuid().ToString("N"));

    public UiFixture(string[]? backgrounds = null, string[]? sounds = null, string? iconAtlas = null)
    {
        Directory.CreateDirectory(Path.Combine(_content, "BG"));
        Directory.CreateDirectory(Path.Combine(_content, "Sounds"));
        foreach (var name in backgrounds ?? []) WritePng(Path.Combine(_content, "BG", name + ".png"), 1920, 1080);
        foreach (var name in sounds ?? []) File.WriteAllBytes(Path.Combine(_content, "Sounds", name + ".wav"), [0]);
        if (iconAtlas is not null)
        {
            WritePng(Path.Combine(_content, "Icon.png"), 256, 128);
            File.WriteAllText(Path.Combine(_content, "Icon.json"), iconAtlas);
        }
        Host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = _content });
        Canvas = Engine.Ui.Canvas.Create("Canvas").SceneObject;
    }

    public HeadlessHost Host { get; }
    public SceneObject Canvas { get; }

    public List<string> Played => Host.Audio.Played;

    /// <summary>A sound manager whose table holds the given identifiers, each with a clip of its own name.</summary>
    public SoundManager Sounds(params TypeSound[] types)
    {
        var manager = new SceneObject("SoundManager").AddComponent<SoundManager>();
        foreach (var type in types) manager.ListSoundCip.Add(new SoundClip(type, FakeSound.Clip(type.ToString())));
        return manager;
    }

    public int Warnings(string text) => Host.Logs.Entries.Count(e => e.Level == Microsoft.Extensions.Logging.LogLevel.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>The 24 bytes of a PNG header that give its size, which is all the headless host reads.</summary>
    private static void WritePng(string path, int width, int height)
    {
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
    }
}

internal sealed record FakeSound(string Name, double Duration = 1) : ISound
{
    public static AudioClip Clip(string name, double seconds = 1) => new(new FakeSound(name, seconds));
}
