/*
 * Synthesizes the game's sound effects and music loops in code and saves each as a wav file.
 * Define, with the help of Music, only registers a factory per name; Main then runs the factories
 * one by one, finishes each Synth and writes it, so Define has to come before the loop. A factory
 * layers tones, noise, bells, sweeps or voices on its own Synth, placed by start and length in
 * seconds. Random values are drawn from that same Synth, so adding, removing or reordering draws
 * inside a factory changes the rest of its sound.
 */
namespace Tavrin.SoundGen;

/// <summary>
/// Writes every sound of the game into a folder (content/sounds). Deterministic: the same files each run.
/// Usage: dotnet run --project tools/SoundGen -- content/sounds
/// </summary>
public static class Program
{
    /// <summary>
    /// The key becomes the file name without its extension, so it must be valid in a path and is
    /// the name under which the sound is found on disk.
    /// </summary>
    static readonly Dictionary<string, Func<Synth>> Sounds = new();

    public static int Main(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : "content/sounds";
        Directory.CreateDirectory(dir);
        Define();
        long total = 0;
        foreach (var (name, make) in Sounds)
        {
            var s = make();
            // Runs once the factory has added its layers and before the file is written. Music
            // loops get the lower 0.7; effect loops such as rain_loop get 0.8 like the one-shot
            // sounds.
            s.Finish(s.Loop && name.StartsWith("music_") ? 0.7f : 0.8f);
            var path = Path.Combine(dir, name + ".wav");
            s.WriteWav(path);
            // Read after WriteWav, when the file has its final size. The KiB figure printed below
            // is rounded down by integer division.
            total += new FileInfo(path).Length;
        }
        Console.WriteLine($"SoundGen: wrote {Sounds.Count} files, {total / 1024} KiB, to {dir}");
        return 0;
    }

    /// <summary>
    /// Only stores the factory; nothing is synthesized yet. Adding a name twice keeps the later
    /// factory without an error.
    /// </summary>
    static void Add(string name, Func<Synth> make) => Sounds[name] = make;

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency. Note(0) is 440 Hz, Note(12) is 880,
    /// Note(-12) is 220 and Note(3) is about 523.
    /// </summary>
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);

    static void Define()
    {
        // Interface.
        Add("ui_click", () => { var s = new Synth(0.07f); s.Tone(0, 0.06f, 1400, 1100, 0.8f, Wave.Triangle, 0.001f, 0.015f); return s; });
        // The second tone starts where the first ends, and 0.07 + 0.09 gives exactly the Synth's
        // 0.16 seconds. Change the three together.
        Add("ui_back", () => { var s = new Synth(0.16f); s.Tone(0, 0.07f, 900, 880, 0.6f, Wave.Triangle, 0.002f, 0.03f); s.Tone(0.07f, 0.09f, 620, 600, 0.6f, Wave.Triangle, 0.002f, 0.04f); return s; });
        // The first buzz ends at 0.09 and the second starts at 0.11, so a short gap keeps them
        // apart.
        Add("ui_error", () => { var s = new Synth(0.22f); s.Tone(0, 0.09f, 190, 180, 0.6f, Wave.Square, 0.002f, 0); s.Tone(0.11f, 0.1f, 160, 150, 0.6f, Wave.Square, 0.002f, 0); return s; });
        Add("ui_screen_slide", () => { var s = new Synth(0.3f, seed: 2); s.Sweep(0, 0.3f, 0.8f, 0.95f, 0.6f, 0.08f, 0.12f); return s; });
        Add("ui_crowd_cheer", () =>
        {
            var s = new Synth(1.3f, seed: 3);
            s.Sweep(0, 1.3f, 0.5f, 0.7f, 0.8f, 0.2f, 0.6f);
            // Starts are spread over 1.1 seconds of the 1.3, so even the last 0.02 second burst
            // ends before the sound does.
            for (var i = 0; i < 40; i++) s.Noise(s.Rand01() * 1.1f, 0.02f, 0.6f, 0.3f, 0.001f, 0.006f);
            // The random pitch is kept in f because both ends of the glide need the same draw. The
            // voices start 0.2 apart and last 0.25, so neighbours overlap slightly.
            for (var i = 0; i < 5; i++) { var f = 900 + 500 * s.Rand01(); s.Tone(0.1f + i * 0.2f, 0.25f, f, f * 1.6f, 0.15f, Wave.Sine, 0.02f, 0.1f, 7, 0.03f); }
            return s;
        });
        Add("level_locked", () => { var s = new Synth(0.3f, seed: 4); s.Noise(0, 0.05f, 0.7f, 0.85f, 0.001f, 0.02f); s.Tone(0.02f, 0.25f, 220, 200, 0.5f, Wave.Square, 0.003f, 0.08f); return s; });
        // A rising major chord (C, E, G, C). Each bell is shortened by its own delay, so they all
        // end together at 0.6.
        Add("ui_level_unlock", () => { var s = new Synth(0.6f); int[] n = { 3, 7, 10, 15 }; for (var i = 0; i < n.Length; i++) s.Bell(i * 0.09f, 0.6f - i * 0.09f, Note(n[i]), 0.4f, 0.2f); return s; });
        Add("level_up", () =>
        {
            var s = new Synth(0.9f); int[] n = { -2, 2, 5, 10 };
            // Stops at three on purpose: the fourth note is held from 0.3 by the next call, with a
            // bell an octave above it. Lengths of 0.12 at steps of 0.1 let the notes run into each
            // other.
            for (var i = 0; i < 3; i++) s.Tone(i * 0.1f, 0.12f, Note(n[i]), Note(n[i]), 0.4f, Wave.Square, 0.003f, 0.06f);
            s.Tone(0.3f, 0.6f, Note(n[3]), Note(n[3]), 0.4f, Wave.Square, 0.005f, 0.25f, 6, 0.01f);
            s.Bell(0.3f, 0.6f, Note(n[3] + 12), 0.25f);
            return s;
        });

        // Currencies.
        Add("coin_take", () => { var s = new Synth(0.2f); s.Tone(0, 0.06f, Note(14), Note(14), 0.5f, Wave.Square, 0.001f, 0.03f); s.Tone(0.05f, 0.15f, Note(19), Note(19), 0.5f, Wave.Square, 0.001f, 0.06f); return s; });
        // Falls from 19 to 12 where coin_take rises from 14 to 19, so the direction tells spending
        // from earning.
        Add("coin_spent", () => { var s = new Synth(0.2f); s.Tone(0, 0.06f, Note(19), Note(19), 0.5f, Wave.Square, 0.001f, 0.03f); s.Tone(0.05f, 0.15f, Note(12), Note(12), 0.5f, Wave.Square, 0.001f, 0.06f); return s; });
        Add("coin_taken", () => { var s = new Synth(0.25f); s.Bell(0, 0.25f, Note(22), 0.5f, 0.08f); return s; });
        // Ten ticks 0.1 apart fill the one second loop exactly. The even count keeps the two
        // pitches alternating across the seam.
        Add("coin_calculate_loop", () => { var s = new Synth(1.0f, loop: true); for (var i = 0; i < 10; i++) s.Tone(i * 0.1f, 0.04f, Note(24 + (i % 2) * 2), Note(24 + (i % 2) * 2), 0.4f, Wave.Triangle, 0.001f, 0.012f); return s; });
        Add("coin_calculate_end", () => { var s = new Synth(0.45f); s.Bell(0, 0.45f, Note(27), 0.5f, 0.15f); s.Bell(0.04f, 0.41f, Note(31), 0.35f, 0.15f); return s; });
        // Climbs from 24 to 39 in steps of 3, and the last bell runs from 0.25 to exactly 0.5. The
        // spending sound below steps down from 36 to 24.
        Add("diamond_earnt", () => { var s = new Synth(0.5f, seed: 5); for (var i = 0; i < 6; i++) s.Bell(i * 0.05f, 0.25f, Note(24 + i * 3), 0.3f, 0.06f); return s; });
        Add("diamond_spent", () => { var s = new Synth(0.4f, seed: 5); for (var i = 0; i < 4; i++) s.Bell(i * 0.05f, 0.22f, Note(36 - i * 4), 0.3f, 0.06f); return s; });
        Add("ticket_earnt", () => { var s = new Synth(0.3f); s.Tone(0, 0.25f, 500, 1300, 0.5f, Wave.Triangle, 0.005f, 0.1f); s.Noise(0, 0.05f, 0.2f, 0.2f, 0.001f, 0.02f); return s; });
        // Mirrors ticket_earnt: the glide goes down instead of up, over the same short noise.
        Add("ticket_spent", () => { var s = new Synth(0.3f); s.Tone(0, 0.25f, 1200, 450, 0.5f, Wave.Triangle, 0.005f, 0.1f); s.Noise(0, 0.05f, 0.2f, 0.2f, 0.001f, 0.02f); return s; });

        // Customers and stars.
        Add("ready_to_order", () => { var s = new Synth(0.45f); s.Bell(0, 0.3f, Note(19), 0.5f, 0.12f); s.Bell(0.12f, 0.33f, Note(15), 0.5f, 0.15f); return s; });
        // The three vocals differ mainly in their numbers. The first array climbs here from 220 to
        // 340, sinks slightly for annoyed (200 to 185) and drops for angry (260 to 140).
        Add("vocal_happy", () => { var s = new Synth(0.4f, seed: 6); s.Voice(0, 0.38f, new[] { 220f, 300f, 340f }, new[] { 600f, 800f }, new[] { 1100f, 1700f }, 0.8f); return s; });
        Add("vocal_annoyed", () => { var s = new Synth(0.45f, seed: 7); s.Voice(0, 0.42f, new[] { 200f, 190f, 185f }, new[] { 500f, 450f }, new[] { 1400f, 1200f }, 0.8f, 0.1f); return s; });
        Add("vocal_angry", () => { var s = new Synth(0.45f, seed: 8); s.Voice(0, 0.42f, new[] { 260f, 200f, 140f }, new[] { 700f, 500f }, new[] { 1200f, 900f }, 0.9f, 0.4f); return s; });
        // The three badges climb a major chord (12, 16, 19), and the third adds the octave at 24,
        // so each sounds higher than the one before.
        Add("egg_badge_one", () => { var s = new Synth(0.4f); s.Bell(0, 0.4f, Note(12), 0.5f, 0.15f); return s; });
        Add("egg_badge_two", () => { var s = new Synth(0.4f); s.Bell(0, 0.4f, Note(16), 0.5f, 0.15f); return s; });
        Add("egg_badge_three", () => { var s = new Synth(0.5f); s.Bell(0, 0.5f, Note(19), 0.5f, 0.2f); s.Bell(0.05f, 0.45f, Note(24), 0.3f, 0.2f); return s; });

        // Kitchen.
        Add("footstep", () => { var s = new Synth(0.1f, seed: 9); s.Noise(0, 0.09f, 0.8f, 0.9f, 0.002f, 0.025f); return s; });
        Add("monster_open", () => { var s = new Synth(0.35f, seed: 10); s.Tone(0, 0.33f, 80, 140, 0.6f, Wave.Saw, 0.02f, 0, 18, 0.1f); s.Noise(0, 0.3f, 0.2f, 0.8f, 0.05f, 0.15f); return s; });
        Add("monster_close", () => { var s = new Synth(0.18f, seed: 11); s.Noise(0, 0.15f, 0.9f, 0.93f, 0.001f, 0.04f); s.Tone(0, 0.12f, 120, 60, 0.5f, Wave.Sine, 0.001f, 0.04f); return s; });
        // Three bites 0.14 apart, each a noise burst over a falling tone; the last ends at 0.38,
        // well inside the half second.
        Add("monster_eat", () => { var s = new Synth(0.5f, seed: 12); for (var i = 0; i < 3; i++) { s.Noise(i * 0.14f, 0.1f, 0.8f, 0.75f, 0.002f, 0.03f); s.Tone(i * 0.14f, 0.08f, 150, 90, 0.4f, Wave.Sine, 0.002f, 0.03f); } return s; });
        Add("ingredient_taken", () => { var s = new Synth(0.09f, seed: 13); s.Tone(0, 0.08f, 500, 900, 0.6f, Wave.Sine, 0.001f, 0.02f); s.Noise(0, 0.03f, 0.2f, 0.5f, 0.001f, 0.01f); return s; });
        Add("set_plate", () => { var s = new Synth(0.25f); s.Bell(0, 0.25f, 1850, 0.5f, 0.05f); s.Noise(0, 0.02f, 0.3f, 0.3f, 0.001f, 0.008f); return s; });
        // Each 0.18 beep is followed by 0.22 of silence, also at the end, so the beeps stay evenly
        // spaced when the 0.8 second loop repeats.
        Add("burn_alert", () => { var s = new Synth(0.8f, loop: true); for (var i = 0; i < 2; i++) s.Tone(i * 0.4f, 0.18f, 880, 880, 0.5f, Wave.Square, 0.003f, 0); return s; });
        // The steady noise covers the full loop length, which leaves no hole at the seam, and 60
        // very short bursts scattered over it make the sizzle. The other cooking, fire and rain
        // loops are built the same way with other counts and lengths.
        Add("meat_cook_loop", () => { var s = new Synth(1.5f, loop: true, seed: 14); s.Noise(0, 1.5f, 0.35f, 0.1f, 0, 0, true); for (var i = 0; i < 60; i++) s.Noise(s.Rand01() * 1.5f, 0.006f, 0.8f, 0, 0.0005f, 0.002f); return s; });
        Add("order_ready", () => { var s = new Synth(0.5f); s.Bell(0, 0.25f, Note(24), 0.5f, 0.1f); s.Bell(0.15f, 0.35f, Note(24), 0.5f, 0.15f); return s; });
        Add("fire_crackle_loop", () => { var s = new Synth(1.5f, loop: true, seed: 15); s.Noise(0, 1.5f, 0.25f, 0.95f); for (var i = 0; i < 35; i++) s.Noise(s.Rand01() * 1.5f, 0.01f, 0.9f, 0.2f, 0.0005f, 0.003f); return s; });
        // Each bubble draws its pitch first (200 to 700) and its start time second, then glides up
        // to 1.8 times that pitch.
        Add("flask_boil_loop", () => { var s = new Synth(1.5f, loop: true, seed: 16); s.Noise(0, 1.5f, 0.15f, 0.97f); for (var i = 0; i < 30; i++) { var f = 200 + 500 * s.Rand01(); s.Tone(s.Rand01() * 1.5f, 0.05f, f, f * 1.8f, 0.35f, Wave.Sine, 0.002f, 0.015f); } return s; });
        Add("flask_in_hand", () => { var s = new Synth(0.2f); s.Bell(0, 0.2f, 2300, 0.4f, 0.04f); return s; });
        Add("flask_on_table", () => { var s = new Synth(0.25f, seed: 17); s.Noise(0, 0.04f, 0.6f, 0.85f, 0.001f, 0.015f); s.Bell(0.005f, 0.22f, 1700, 0.35f, 0.05f); return s; });
        Add("flask_plug_in", () => { var s = new Synth(0.12f); s.Tone(0, 0.1f, 700, 260, 0.7f, Wave.Sine, 0.001f, 0.03f); return s; });
        // Rises from 300 to 900, the opposite of flask_plug_in, which falls from 700 to 260.
        Add("flask_plug_out", () => { var s = new Synth(0.12f); s.Tone(0, 0.1f, 300, 900, 0.7f, Wave.Sine, 0.001f, 0.03f); return s; });
        Add("ingredient_put_in_flask", () => { var s = new Synth(0.25f, seed: 18); s.Tone(0, 0.2f, 300, 800, 0.6f, Wave.Sine, 0.002f, 0.06f); s.Noise(0.02f, 0.12f, 0.2f, 0.7f, 0.005f, 0.04f); return s; });
        Add("pour_liquid_loop", () => { var s = new Synth(1.5f, loop: true, seed: 19); s.Noise(0, 1.5f, 0.5f, 0.6f); for (var i = 0; i < 25; i++) { var f = 600 + 900 * s.Rand01(); s.Tone(s.Rand01() * 1.5f, 0.04f, f, f * 1.3f, 0.15f, Wave.Sine, 0.002f, 0.01f); } return s; });
        Add("fire_loop", () => { var s = new Synth(1.5f, loop: true, seed: 20); s.Noise(0, 1.5f, 0.8f, 0.985f); s.Noise(0, 1.5f, 0.1f, 0.5f); return s; });
        Add("rain_loop", () => { var s = new Synth(2f, loop: true, seed: 21); s.Noise(0, 2f, 0.4f, 0.3f); for (var i = 0; i < 80; i++) s.Noise(s.Rand01() * 2f, 0.004f, 0.5f, 0.1f, 0.0005f, 0.0015f); return s; });
        Add("fry_food_loop", () => { var s = new Synth(1.5f, loop: true, seed: 22); s.Noise(0, 1.5f, 0.4f, 0.05f, 0, 0, true); for (var i = 0; i < 90; i++) s.Noise(s.Rand01() * 1.5f, 0.004f, 0.7f, 0, 0.0005f, 0.0015f); return s; });
        Add("pita_cook", () => { var s = new Synth(0.3f, seed: 23); s.Noise(0, 0.28f, 0.5f, 0.2f, 0.02f, 0.1f, true); s.Tone(0, 0.1f, 140, 90, 0.4f, Wave.Sine, 0.002f, 0.04f); return s; });
        Add("pita_set_plate", () => { var s = new Synth(0.22f, seed: 24); s.Noise(0, 0.06f, 0.5f, 0.8f, 0.001f, 0.02f); s.Bell(0.01f, 0.2f, 1500, 0.3f, 0.05f); return s; });
        Add("shovel_in", () => { var s = new Synth(0.35f, seed: 25); s.Sweep(0, 0.33f, 0.7f, 0.4f, 0.85f, 0.02f, 0.15f); return s; });
        // Same as shovel_in with 0.4 and 0.85 swapped, so the sweep runs the other way. Keep the
        // other numbers of the pair equal.
        Add("shovel_out", () => { var s = new Synth(0.35f, seed: 26); s.Sweep(0, 0.33f, 0.7f, 0.85f, 0.4f, 0.02f, 0.15f); return s; });
        Add("durum", () => { var s = new Synth(0.45f, seed: 27); s.Sweep(0, 0.43f, 0.6f, 0.9f, 0.8f, 0.05f, 0.2f); s.Tone(0, 0.4f, 110, 130, 0.2f, Wave.Triangle, 0.05f, 0.2f, 9, 0.05f); return s; });
        Add("crystal_tap", () => { var s = new Synth(0.2f, seed: 28); s.Bell(0, 0.2f, 2900, 0.45f, 0.04f); s.Noise(0, 0.015f, 0.4f, 0.1f, 0.0005f, 0.005f); return s; });
        // Bursts of 0.05 at steps of 0.03 overlap, so the four blend into one crunch that ends at
        // 0.14.
        Add("other_veggie", () => { var s = new Synth(0.18f, seed: 29); for (var i = 0; i < 4; i++) s.Noise(i * 0.03f, 0.05f, 0.7f, 0.3f, 0.001f, 0.012f); return s; });
        // Droplets start within the first 0.9 seconds and last 0.05, so none is cut off at the end
        // of this one-shot sound.
        Add("coffee_pour", () => { var s = new Synth(1.0f, seed: 30); s.Sweep(0, 1.0f, 0.6f, 0.75f, 0.55f, 0.08f, 0.5f); for (var i = 0; i < 15; i++) { var f = 500 + 600 * s.Rand01(); s.Tone(s.Rand01() * 0.9f, 0.05f, f, f * 1.4f, 0.15f, Wave.Sine, 0.002f, 0.012f); } return s; });

        // The intro story's voices are spoken by tools/story/voices.py.

        // Slingshot mini-game.
        Add("mg_applause", () => { var s = new Synth(1.5f, seed: 50); for (var i = 0; i < 120; i++) s.Noise(s.Rand01() * 1.4f, 0.015f, 0.5f + 0.5f * s.Rand01(), 0.35f, 0.0005f, 0.005f); return s; });
        Add("mg_ambiance", () =>
        {
            var s = new Synth(2.5f, loop: true, seed: 51);
            s.Noise(0, 2.5f, 0.3f, 0.97f);
            // Time and pitch are drawn once per chirp and shared by its two tones: one gliding up,
            // then, 0.1 later, one gliding down from 1.1 to 0.9 of the pitch.
            for (var i = 0; i < 4; i++) { var t = s.Rand01() * 2.5f; var f = 2500 + 1200 * s.Rand01(); s.Tone(t, 0.08f, f, f * 1.3f, 0.2f, Wave.Sine, 0.005f, 0.03f); s.Tone(t + 0.1f, 0.08f, f * 1.1f, f * 0.9f, 0.18f, Wave.Sine, 0.005f, 0.03f); }
            return s;
        });
        Add("mg_catapult_stretch", () => { var s = new Synth(0.45f, seed: 52); s.Tone(0, 0.43f, 90, 160, 0.5f, Wave.Saw, 0.02f, 0, 30, 0.08f); return s; });
        Add("mg_catapult_shot", () => { var s = new Synth(0.35f, seed: 53); s.Tone(0, 0.3f, 180, 110, 0.6f, Wave.Triangle, 0.001f, 0.08f, 12, 0.05f); s.Sweep(0, 0.2f, 0.4f, 0.5f, 0.9f, 0.005f, 0.08f); return s; });
        Add("mg_food_near_miss", () => { var s = new Synth(0.3f, seed: 54); s.Sweep(0, 0.28f, 0.7f, 0.9f, 0.5f, 0.1f, 0.08f); return s; });
        Add("mg_food_on_floor", () => { var s = new Synth(0.2f, seed: 55); s.Noise(0, 0.15f, 0.8f, 0.9f, 0.001f, 0.035f); s.Tone(0, 0.1f, 110, 70, 0.4f, Wave.Sine, 0.001f, 0.03f); return s; });
        Add("mg_creature_eat", () => { var s = new Synth(0.35f, seed: 56); s.Tone(0, 0.15f, 400, 150, 0.6f, Wave.Sine, 0.002f, 0.05f); s.Tone(0.15f, 0.18f, 300, 120, 0.5f, Wave.Sine, 0.002f, 0.06f); return s; });
        Add("mg_glass_clink", () => { var s = new Synth(0.45f, seed: 57); s.Bell(0, 0.4f, 2350, 0.3f, 0.1f); s.Bell(0.005f, 0.3f, 3720, 0.12f, 0.06f); s.Noise(0, 0.02f, 0.5f, 0.2f, 0.0005f, 0.008f); return s; });

        // Kitchen room tone behind a level.
        Add("ambiance_kitchen", () =>
        {
            var s = new Synth(2.5f, loop: true, seed: 60);
            s.Noise(0, 2.5f, 0.5f, 0.985f);
            // Faint clinks between 1500 and 3000 Hz at random times; their level of 0.08 stays far
            // below the 0.5 of the noise bed.
            for (var i = 0; i < 5; i++) s.Bell(s.Rand01() * 2.5f, 0.2f, 1500 + 1500 * s.Rand01(), 0.08f, 0.05f);
            return s;
        });

        // Music beds: two bars at 150 bpm per place, seamless loops.
        Music("music_mainmenu", root: 3, minor: false, new[] { 0, 4, 5, 3 }, Wave.Triangle, Wave.Sine, seed: 70);
        Music("music_valley", root: -2, minor: false, new[] { 0, 3, 0, 4 }, Wave.Sine, Wave.Triangle, seed: 71);
        Music("music_winter", root: -5, minor: true, new[] { 0, 5, 2, 6 }, Wave.Sine, Wave.Sine, seed: 72, bells: true);
        Music("music_blacksmith", root: -7, minor: true, new[] { 0, 3, 4, 0 }, Wave.Square, Wave.Square, seed: 73, anvil: true);
        Music("music_library", root: -4, minor: false, new[] { 0, 5, 1, 4 }, Wave.Sine, Wave.Sine, seed: 74, slow: true);
        Music("music_cavern", root: 0, minor: true, new[] { 0, 6, 5, 6 }, Wave.Triangle, Wave.Sine, seed: 75, echo: true);
        Music("music_swamp", root: 1, minor: true, new[] { 0, 3, 0, 4 }, Wave.Saw, Wave.Triangle, seed: 76);
        Music("music_nature", root: 5, minor: false, new[] { 0, 3, 5, 4 }, Wave.Triangle, Wave.Triangle, seed: 77, pentatonic: true);
    }

    /// <summary>
    /// Registers one music loop. Root is in semitones from A4, and chords are scale steps counted
    /// from 0. Each chord lasts two beats of an eight beat loop, so the array needs exactly four
    /// entries: fewer leave a silent stretch apart from the pulse, and a fifth would start at the
    /// loop's end.
    /// </summary>
    static void Music(string name, int root, bool minor, int[] chords, Wave lead, Wave bass, int seed,
        bool bells = false, bool anvil = false, bool slow = false, bool echo = false, bool pentatonic = false)
    {
        Add(name, () =>
        {
            // Seconds per beat: 60 / 150 = 0.4, which makes the whole loop 3.2 seconds.
            const float beat = 0.4f;
            var s = new Synth(8 * beat, loop: true, seed: seed);
            // Semitone offsets of the natural minor or the major scale, seven steps each.
            int[] scale = minor ? new[] { 0, 2, 3, 5, 7, 8, 10 } : new[] { 0, 2, 4, 5, 7, 9, 11 };
            // Turns a scale step into semitones and moves up an octave every seven steps. In
            // major, step 9 is scale[2] + 12 = 16. The double modulo and the floor keep negative
            // steps right too: step -1 gives 11 - 12 = -1.
            int Degree(int d) => scale[((d % 7) + 7) % 7] + 12 * (int)Math.Floor(d / 7.0);
            // Melody steps relative to the current chord. The pentatonic pattern uses only 0, 1, 2
            // and 4 and has no octave jump to 7.
            int[] pattern = pentatonic ? new[] { 0, 1, 2, 4, 2, 1, 4, 2 } : new[] { 0, 2, 4, 2, 7, 4, 2, 4 };
            for (var c = 0; c < chords.Length; c++)
            {
                var t0 = c * 2 * beat;
                var d = chords[c];
                // The bass sits two octaves below the chord's root and holds one pitch for both
                // beats; the pad after it stacks steps 0, 2 and 4 one octave below.
                s.Tone(t0, 2 * beat, Note(root + Degree(d) - 24), Note(root + Degree(d) - 24), 0.35f, bass, 0.01f, 0.6f);
                // Soft pad of the chord.
                foreach (var k in new[] { 0, 2, 4 })
                    s.Tone(t0, 2 * beat, Note(root + Degree(d + k) - 12), Note(root + Degree(d + k) - 12), 0.06f, Wave.Sine, 0.15f, 0);
                var steps = slow ? 2 : 4;
                for (var i = 0; i < steps; i++)
                {
                    var step = 2 * beat / steps;
                    // The index runs on across chords. With four notes per chord, the first and
                    // third chords take the first half of the pattern and the others the second;
                    // with two, the pattern spans the whole loop.
                    var tone = pattern[(c * steps + i) % pattern.Length];
                    var f = Note(root + Degree(d + tone));
                    // Bells replace the lead, an octave higher, and ring 1.8 steps so they
                    // overlap. The plain lead stops at 0.9 of a step, except in slow pieces, where
                    // 1.5 makes it overlap as well.
                    if (bells) s.Bell(t0 + i * step, step * 1.8f, f * 2, 0.12f, 0.2f);
                    else s.Tone(t0 + i * step, step * (slow ? 1.5f : 0.9f), f, f, 0.16f, lead, 0.005f, step * 0.6f);
                    // Repeats the lead note 0.3 seconds later at 0.06 instead of 0.16. With steps
                    // of 0.2 the copy falls midway between two later notes.
                    if (echo) s.Tone(t0 + i * step + 0.3f, step * 0.9f, f, f, 0.06f, lead, 0.005f, step * 0.5f);
                }
                // Strikes on the second beat of the second and fourth chords, at 1.2 and 2.8
                // seconds.
                if (anvil && c % 2 == 1) s.Bell(t0 + beat, 0.3f, 1250, 0.1f, 0.06f);
            }
            // A light pulse on each beat.
            for (var b = 0; b < 8; b++) s.Noise(b * beat, 0.03f, b % 2 == 0 ? 0.12f : 0.06f, 0.6f, 0.001f, 0.01f);
            return s;
        });
    }
}
