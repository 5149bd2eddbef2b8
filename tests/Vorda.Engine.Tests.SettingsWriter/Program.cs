using System.Globalization;
using Vorda.Engine.Storage;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Tests.SettingsWriter;

/// <summary>
/// Writes the settings file at args[0] again and again, counting on from the value already
/// stored, and prints each number once its write has returned. The payload is large so that a
/// kill is likely to land in the middle of a write.
/// </summary>
public static class Program
{
    public const int PayloadLength = 1_000_000;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SettingsWriter SETTINGS_FILE");
            return 2;
        }
        var settings = new StoredSettings(args[0], new FixedCalendar(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        for (var i = settings.GetInt("counter") + 1; ; i++)
        {
            settings.SetString("payload", Payload(i));
            settings.SetInt("counter", i);
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>"N:" then a filler letter that depends on N, so a torn or mixed value shows.</summary>
    public static string Payload(int i) => i.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + i % 26), PayloadLength);
}
