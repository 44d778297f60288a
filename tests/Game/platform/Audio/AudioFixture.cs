using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Tests.Platform.Audio;

/// <summary>A small bank: one-shots of known length, a loop, a switch-chosen loop and a stop event.</summary>
static class AudioFixture
{
    public const string Json = """
    {
      "bank": "TestBank",
      "parameters": { "SFX_Volume": 100, "MX_Volume": 100 },
      "events": [
        { "name": "Click", "file": "click.wav", "volume": 0.5, "volumeParameter": "SFX_Volume" },
        { "name": "Hum", "file": "hum.wav", "loop": true },
        { "name": "Play_Music", "switch": "Level", "file": "menu.wav", "loop": true, "volumeParameter": "MX_Volume",
          "variants": { "MainMenu": "menu.wav", "Winter": "winter.wav" } },
        { "name": "Stop_Music", "stops": ["Play_Music"] },
        { "name": "Wobble", "file": "click.wav", "pitchRandom": 0.5 }
      ]
    }
    """;

    /// <summary>Every file exists and lasts one second.</summary>
    public static WavInfo? OneSecond(string file) => new WavInfo(1, 22050, 16, 22050);

    public static SoundTable Table() => SoundTable.Parse(Json, OneSecond);

    public static AudioMixer LoadedMixer(int seed = 0)
    {
        var m = new AudioMixer(Table(), seed);
        m.LoadBank("TestBank");
        return m;
    }

    /// <summary>Captures log lines from here on (tests in the Engine collection only).</summary>
    public static List<string> CaptureLog()
    {
        var lines = new List<string>();
        Log.ClearSinks();
        Log.AddSink((_, line) => lines.Add(line));
        return lines;
    }
}
