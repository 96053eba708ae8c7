using System.Text;
using AvenueRunner.Platform.Audio;
using AvenueRunner.Platform.Content;
using AvenueRunner.Platform.Mathx;
using AvenueRunner.Platform.Rendering;

namespace AvenueRunner.Platform.Tests;

/// <summary>Generated assets kept between launches: what is read back is what the recipe makes, and nothing else is.</summary>
public sealed class GeneratedAssetCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "asset-cache-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Recipes for a texture ("tex": a noise picture of "w" × "h" from "seed") and a sound ("snd": "n" samples),
    /// counting how often each is made from its recipe.</summary>
    private sealed class KeptRecipes
    {
        public int Made;
        public ContentRecipes Recipes { get; } = new(typeof(GeneratedAssetCacheTests).Assembly);

        public KeptRecipes()
        {
            Recipes.RegisterAssetKind("tex", (def, _, _) =>
            {
                Interlocked.Increment(ref Made);
                var t = Textures.Noise(def["id"]!.Text!, (int)def["w"]!.Number, (int)def["h"]!.Number, Color.White, Color.Black, (int)def["seed"]!.Number, 2);
                t.filtered = def["crisp"] == null;
                return t;
            }, standalone: true, TextureCodec.Instance);
            Recipes.RegisterAssetKind("snd", (def, _, _) =>
            {
                Interlocked.Increment(ref Made);
                var samples = new float[(int)def["n"]!.Number];
                for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f);
                return new AudioClip(def["id"]!.Text!, samples, 22050, 1);
            }, standalone: true, AudioClipCodec.Instance);
        }
    }

    private const string Content = """
        { "assets": [ { "id": "road", "kind": "tex", "w": 32, "h": 16, "seed": 3 },
                      { "id": "crisp", "kind": "tex", "w": 8, "h": 8, "seed": 4, "crisp": true },
                      { "id": "beep", "kind": "snd", "n": 3000 } ] }
        """;

    private static (string, byte[])[] Files(string json) => [("a.json", Encoding.UTF8.GetBytes(json))];

    private ContentSnapshot Make(KeptRecipes recipes, GeneratedAssetCache cache, string json = Content) =>
        ContentSnapshot.Make(Files(json), recipes.Recipes, cache: cache);

    private static void AssertSameAssets(ContentSnapshot expected, ContentSnapshot actual)
    {
        foreach (var id in new[] { "road", "crisp" })
        {
            var (e, a) = ((Texture)expected.GetAsset(id), (Texture)actual.GetAsset(id));
            Assert.Equal((e.name, e.width, e.height, e.filtered), (a.name, a.width, a.height, a.filtered));
            Assert.True(e.rgba.SequenceEqual(a.rgba), id);
            Assert.True(a.IsFrozen);
        }
        var (es, s) = ((AudioClip)expected.GetAsset("beep"), (AudioClip)actual.GetAsset("beep"));
        Assert.Equal((es.name, es.sampleRate, es.channels), (s.name, s.sampleRate, s.channels));
        Assert.Equal(es.samples, s.samples);
    }

    [Fact]
    public void A_second_launch_reads_every_asset_instead_of_making_it_and_gets_the_same_assets()
    {
        var uncached = ContentSnapshot.Make(Files(Content), new KeptRecipes().Recipes);
        var first = new KeptRecipes();
        var cache = new GeneratedAssetCache(_folder);
        var made = Make(first, cache);
        Assert.Equal((3, 0, 3), (first.Made, cache.Hits, cache.Misses));
        AssertSameAssets(uncached, made);
        Assert.Equal(3, Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension).Length);

        var second = new KeptRecipes();
        var again = new GeneratedAssetCache(_folder);
        var read = Make(second, again);
        Assert.Equal((0, 3, 0), (second.Made, again.Hits, again.Misses));
        AssertSameAssets(uncached, read);
        Assert.Equal(0, second.Made);
    }

    [Fact]
    public void A_kept_picture_leaves_its_pixels_in_the_cache_until_read_and_reads_the_same_ones_even_when_its_file_is_gone()
    {
        var uncached = (Texture)ContentSnapshot.Make(Files(Content), new KeptRecipes().Recipes).GetAsset("road");
        Make(new KeptRecipes(), new GeneratedAssetCache(_folder));
        var recipes = new KeptRecipes();
        var road = (Texture)Make(recipes, new GeneratedAssetCache(_folder)).GetAsset("road");

        Assert.False(road.PixelsHeld);
        Assert.True(uncached.rgba.SequenceEqual(road.rgba));
        Assert.True(road.PixelsHeld);

        // Uploaded (a backend lets them go), then the cache emptied: the recipe makes them again, and keeps them again.
        Assert.True(road.ReleasePixels());
        foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
        Assert.True(uncached.rgba.SequenceEqual(road.rgba));
        Assert.Equal(1, recipes.Made);
        Assert.Single(Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension));
        // Pictures made without a cache have nowhere to wait and keep their pixels.
        Assert.False(uncached.ReleasePixels());
        Assert.True(uncached.PixelsHeld);
    }

    /// <summary>What happens to a kept sound's file between the launch and the first play ("made": a first launch, which
    /// makes every asset and writes it), and how often recipes run in all.</summary>
    public static TheoryData<string, int> SoundFileFates => new()
    {
        { "intact", 0 }, { "gone", 1 }, { "one sample changed", 1 }, { "cut short", 1 }, { "made", 3 },
    };

    [Theory]
    [MemberData(nameof(SoundFileFates))]
    public void A_kept_sound_knows_its_length_without_its_samples_and_reads_the_same_ones_whatever_became_of_its_file(string fate, int makes)
    {
        var uncached = (AudioClip)ContentSnapshot.Make(Files(Content), new KeptRecipes().Recipes).GetAsset("beep");
        if (fate != "made") Make(new KeptRecipes(), new GeneratedAssetCache(_folder));
        var recipes = new KeptRecipes();
        var beep = (AudioClip)Make(recipes, new GeneratedAssetCache(_folder)).GetAsset("beep");

        Assert.False(beep.SamplesHeld);
        Assert.Equal((3000, 3000 / 22050f), (beep.frames, beep.length));
        // Knowing the length read nothing.
        Assert.False(beep.SamplesHeld);

        // By size the sound's file is the largest.
        string file = Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension).MaxBy(f => new FileInfo(f).Length)!;
        var bytes = File.ReadAllBytes(file);
        switch (fate)
        {
            case "gone": File.Delete(file); break;
            case "one sample changed": File.WriteAllBytes(file, Flip(bytes, bytes.Length - 7)); break;
            case "cut short": File.WriteAllBytes(file, bytes[..^4]); break;
        }
        Assert.Equal(uncached.samples, beep.samples);
        Assert.True(beep.SamplesHeld);
        Assert.Equal(makes, recipes.Made);

        // Played (the device let them go): the file, mended where it had to be, gives the same ones again.
        Assert.True(beep.ReleaseSamples());
        Assert.Equal(uncached.samples, beep.samples);
        Assert.Equal(makes, recipes.Made);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // Sounds made without a cache have nowhere to wait and keep their samples.
        Assert.False(uncached.ReleaseSamples());
        Assert.True(uncached.SamplesHeld);
    }

    /// <summary>A big asset of each kind the cache keeps: 2 MB of pixels, 2 MB of samples.</summary>
    public static TheoryData<string> BigAssets => new()
    {
        """{ "id": "big", "kind": "tex", "w": 1024, "h": 512, "seed": 9 }""",
        """{ "id": "big", "kind": "snd", "n": 524288 }""",
    };

    [Theory]
    [MemberData(nameof(BigAssets))]
    public void A_warm_launch_checks_a_kept_file_without_making_room_for_its_pixels_or_samples(string asset)
    {
        string json = $$"""{ "assets": [ {{asset}} ] }""";
        Make(new KeptRecipes(), new GeneratedAssetCache(_folder), json);
        var cache = new GeneratedAssetCache(_folder);
        // Every asset is in the cache, so the snapshot is read on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var snapshot = Make(new KeptRecipes(), cache, json);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, cache.Hits);
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated");
        var big = snapshot.GetAsset("big");
        Assert.False(big is Texture t ? t.PixelsHeld : ((AudioClip)big).SamplesHeld);
    }

    /// <summary>Sound output that plays nothing: the silent device, and raylib's when muted.</summary>
    public static TheoryData<string> SilentDevices => new() { "silent", "raylib muted" };

    [Theory]
    [MemberData(nameof(SilentDevices))]
    public void Silent_sound_output_plays_and_times_a_kept_sound_without_ever_reading_its_samples(string device)
    {
        Make(new KeptRecipes(), new GeneratedAssetCache(_folder));
        var beep = (AudioClip)Make(new KeptRecipes(), new GeneratedAssetCache(_folder)).GetAsset("beep");
        using var e = new Engine(new Headless.HeadlessBackend(frameSeconds: 0.05f));
        if (device == "raylib muted")
            e.Audio.Device = new Raylib.Audio.RaylibAudioDevice(e.Log, mute: true, () => e.Clock.deltaTime);

        e.Audio.Preload(beep);
        e.Audio.PlayClipAtPoint(beep, System.Numerics.Vector3.Zero);
        var music = e.CreateObject("jingle").AddComponent<MusicSource>();
        (music.clip, music.loop) = (beep, false);
        music.Play();
        // 3000 frames at 22050 Hz: 136 ms, so the stream plays through two frames of 50 ms and ends in the third.
        for (int i = 0; i < 2; i++) e.RunFrame();
        Assert.True(music.isPlaying);
        e.RunFrame();
        Assert.False(music.isPlaying);
        Assert.False(beep.SamplesHeld);
    }

    /// <summary>The copies raylib's device makes: a sound's WAV (raylib copies it into the sound) and a music stream's
    /// pinned WAV (read in place).</summary>
    public static TheoryData<string> DeviceCopies => new() { "sound", "music stream" };

    [Theory]
    [MemberData(nameof(DeviceCopies))]
    public void Once_the_sound_device_holds_its_own_copy_a_kept_sound_lets_its_samples_go_and_ones_own_keeps_them(string copy)
    {
        Make(new KeptRecipes(), new GeneratedAssetCache(_folder));
        var beep = (AudioClip)Make(new KeptRecipes(), new GeneratedAssetCache(_folder)).GetAsset("beep");
        var own = new AudioClip("own", (float[])beep.samples.Clone(), beep.sampleRate, beep.channels);
        beep.ReleaseSamples();
        var expected = own.ToWav();
        byte[] Copy(AudioClip c) => copy == "sound"
            ? Raylib.Audio.RaylibAudioDevice.WavCopy(c)
            : Raylib.Audio.RaylibAudioDevice.PinnedWav.Of(c).Bytes.ToArray();

        Assert.Equal(expected, Copy(beep));
        Assert.False(beep.SamplesHeld);
        Assert.Equal(expected, Copy(own));
        Assert.True(own.SamplesHeld);
    }

    [Fact]
    public void A_changed_recipe_is_made_afresh_and_its_old_picture_is_never_used()
    {
        var cache = new GeneratedAssetCache(_folder);
        Make(new KeptRecipes(), cache);
        var changed = new KeptRecipes();
        var snapshot = Make(changed, new GeneratedAssetCache(_folder), Content.Replace("\"seed\": 3", "\"seed\": 5"));
        Assert.Equal(1, changed.Made);
        var expected = (Texture)ContentSnapshot.Make(Files(Content.Replace("\"seed\": 3", "\"seed\": 5")), new KeptRecipes().Recipes).GetAsset("road");
        Assert.True(expected.rgba.SequenceEqual(((Texture)snapshot.GetAsset("road")).rgba));
    }

    /// <summary>Ways a kept file can be wrong: each one is refused, the asset is made from its recipe, and the file is
    /// written again so that the launch after that reads it. The sound's samples, left in the file at launch, are
    /// checked all the same.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "one payload byte changed", "road" }, { "cut short", "road" }, { "one byte more", "road" }, { "empty", "road" },
        { "another format", "road" }, { "another asset's file", "road" }, { "length says more", "road" },
        { "one payload byte changed", "sound" }, { "cut short", "sound" }, { "one byte more", "sound" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_the_asset_made_again_and_the_file_mended(string damage, string asset)
    {
        var uncached = ContentSnapshot.Make(Files(Content), new KeptRecipes().Recipes);
        Make(new KeptRecipes(), new GeneratedAssetCache(_folder));
        var files = Directory.GetFiles(_folder, "*" + GeneratedAssetCache.Extension).OrderBy(f => new FileInfo(f).Length).ToArray();
        // By size: the crisp picture (8 × 8), the road (32 × 16), the sound. The crisp picture's file is another
        // asset's file under another key.
        string target = asset == "road" ? files[1] : files[2], other = files[0];
        var bytes = File.ReadAllBytes(target);
        byte[] damaged = damage switch
        {
            "one payload byte changed" => Flip(bytes, bytes.Length - 7),
            "cut short" => bytes[..^4],
            "one byte more" => [.. bytes, 0],
            "empty" => [],
            "another format" => Flip(bytes, 4),
            "another asset's file" => File.ReadAllBytes(other),
            // The payload length, after the magic, the format and the key length.
            "length says more" => Flip(bytes, 12),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(target, damaged);

        var recipes = new KeptRecipes();
        var cache = new GeneratedAssetCache(_folder);
        var snapshot = Make(recipes, cache);
        Assert.Equal((1, 2, 1, 1), (recipes.Made, cache.Hits, cache.Misses, cache.Rejected));
        AssertSameAssets(uncached, snapshot);

        var mended = new KeptRecipes();
        AssertSameAssets(uncached, Make(mended, new GeneratedAssetCache(_folder)));
        Assert.Equal(0, mended.Made);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void A_file_holding_another_key_is_refused_even_when_the_keys_are_as_long_and_it_is_sound()
    {
        // Two names that collide, as two keys sharing a hash would: the key written inside tells them apart.
        var cache = new GeneratedAssetCache(_folder);
        var mine = GeneratedAssetCache.Key("tex", "code", "{\"seed\":1}");
        var other = GeneratedAssetCache.Key("tex", "code", "{\"seed\":2}");
        Assert.True(cache.Store(other, TextureCodec.Instance, Textures.Solid("other", 2, 2, Color.White)));
        File.Move(cache.PathOf(other), cache.PathOf(mine));
        Assert.Null(cache.TryLoad(mine, TextureCodec.Instance));
        Assert.Equal(1, cache.Rejected);
    }

    [Fact]
    public void A_size_the_file_cannot_hold_is_refused_before_room_is_made_for_it()
    {
        // A well-formed file whose picture claims 4096 × 4096 pixels but carries four.
        var key = GeneratedAssetCache.Key("tex", "code", "{}");
        var cache = new GeneratedAssetCache(_folder);
        Assert.True(cache.Store(key, new LyingCodec(), new object()));
        Assert.Null(cache.TryLoad(key, TextureCodec.Instance));
        Assert.Equal(1, cache.Rejected);
    }

    /// <summary>Writes a texture header for 4096 × 4096 pixels and only four pixels after it.</summary>
    private sealed class LyingCodec : IAssetCodec
    {
        public void Write(object asset, Stream to)
        {
            using var w = new BinaryWriter(to, Encoding.UTF8, leaveOpen: true);
            w.Write("huge");
            w.Write(4096);
            w.Write(4096);
            w.Write(true);
            w.Write(new byte[16]);
        }

        public object? Read(Stream from) => throw new NotSupportedException();
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_making()
    {
        // The cache's folder is a file: nothing can be written under it.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "not a folder");
        try
        {
            var recipes = new KeptRecipes();
            var cache = new GeneratedAssetCache(_folder);
            AssertSameAssets(ContentSnapshot.Make(Files(Content), new KeptRecipes().Recipes), Make(recipes, cache));
            Assert.Equal((3, 3, 0), (recipes.Made, cache.WriteFailures, cache.Hits));
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void Trimming_removes_what_was_not_used_for_long_the_oldest_beyond_the_size_and_stray_temporary_files()
    {
        Directory.CreateDirectory(_folder);
        var now = DateTime.UtcNow;
        string Put(string name, int bytes, TimeSpan age)
        {
            string path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, new byte[bytes]);
            File.SetLastWriteTimeUtc(path, now - age);
            return path;
        }
        var fresh = Put("a" + GeneratedAssetCache.Extension, 400, TimeSpan.FromMinutes(1));
        var older = Put("b" + GeneratedAssetCache.Extension, 400, TimeSpan.FromDays(2));
        var oldest = Put("c" + GeneratedAssetCache.Extension, 400, TimeSpan.FromDays(3));
        var unused = Put("d" + GeneratedAssetCache.Extension, 10, TimeSpan.FromDays(40));
        var strayTemp = Put("e" + GeneratedAssetCache.Extension + ".12.ab.tmp", 10, TimeSpan.FromHours(2));
        var liveTemp = Put("f" + GeneratedAssetCache.Extension + ".12.cd.tmp", 10, TimeSpan.FromMinutes(1));
        var foreign = Put("notes.txt", 10, TimeSpan.FromDays(400));

        int removed = new GeneratedAssetCache(_folder, maxBytes: 1000).Trim();

        Assert.Equal(3, removed);
        Assert.Equal([fresh, older, liveTemp, foreign], new[] { fresh, older, oldest, unused, strayTemp, liveTemp, foreign }.Where(File.Exists));
    }
}
