using System.Globalization;
using Vorda.Engine.Hosting;

namespace Vorda.Engine.Tests.SettingsWriter;

/// <summary>
/// Changes the stored settings of the data folder at args[0] again and again through the real
/// runtime, counting on from the value already stored, and prints each number once the change
/// is committed: most by the end of a frame, every fourth by a pause, as a minimized window
/// would. The payload is large so that a kill is likely to land in the middle of a write.
/// </summary>
public static class Program
{
    public const int PayloadLength = 1_000_000;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SettingsWriter DATA_FOLDER");
            return 2;
        }
        using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = args[0] });
        var settings = host.Runtime.Settings;
        for (var i = settings.GetInt("counter") + 1; ; i++)
        {
            // Two changes in one frame: they must reach the file together or not at all.
            settings.SetString("payload", Payload(i));
            settings.SetInt("counter", i);
            if (i % 4 == 0)
            {
                host.Runtime.SetPaused(true);
                host.Runtime.SetPaused(false);
            }
            else host.Step();
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>"N:" then a filler letter that depends on N, so a torn or mixed value shows.</summary>
    public static string Payload(int i) => i.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + i % 26), PayloadLength);
}
