/*
 * Checks the pictures and sounds that the game generates in code, by measuring their pixels and
 * samples. The pictures are painted once in a lazy dictionary keyed by name, and the theories look
 * them up there; tests of other sizes or looks paint their own. Pictures are judged by brightness
 * spread, edge differences and transparency, using the difference helpers at the end. Sounds come
 * from the sound bank and are judged by length, peak and the steps between samples. The thresholds
 * are tolerances, so small artistic changes pass while blank, clipped or look-alike content fails.
 */
using SlideRace.Engine;
using SlideRace.Scenes.Content;

namespace SlideRace.Tests.Content;

public class ContentTests
{
    /// <summary>Every painted picture, made once for all tests, with the size it should have and whether it must tile.</summary>
    static readonly Lazy<Dictionary<string, (Picture Picture, int Width, int Height, bool Seamless)>> Pictures = new(() =>
    {
        // The key is the picture's own name, so a picture painted under a wrong name is missed by
        // the lookup in the theories.
        var all = new Dictionary<string, (Picture, int, int, bool)>();
        foreach (var p in SlideTextures.MakeAll()) all[p.Name] = (p, 256, 256, true);
        foreach (var p in AvatarPortraits.MakeCatalogue()) all[p.Name] = (p, 256, 256, false);
        var avatarDefault = AvatarPortraits.MakeDefault();
        var bot = AvatarPortraits.MakeBot();
        all[avatarDefault.Name] = (avatarDefault, 256, 256, false);
        all[bot.Name] = (bot, 256, 256, false);
        void Add(Picture p, int w, int h, bool seamless) => all[p.Name] = (p, w, h, seamless);
        // The sky is the one picture that is not square, which also shows up a swapped width and
        // height.
        Add(EnvironmentTextures.Sky(128, 64, Color.FromHex(0x2E8BFF), Color.FromHex(0xBFE9FF)), 128, 64, false);
        Add(EnvironmentTextures.Water(256), 256, 256, true);
        Add(EnvironmentTextures.Sand(), 256, 256, true);
        Add(EnvironmentTextures.Grass(), 256, 256, true);
        Add(EnvironmentTextures.Tiles(), 256, 256, true);
        Add(EnvironmentTextures.Wood(), 256, 256, true);
        Add(EnvironmentTextures.HurdleStripes(), 128, 128, true);
        Add(EnvironmentTextures.CoinFace(), 128, 128, false);
        Add(EnvironmentTextures.BoostIcon(), 128, 128, false);
        return all;
    });

    /// <summary>
    /// The order matters: the first eight must match the catalogue's order, which other tests
    /// compare with Take(8). The default and the bot come last because they are not in the
    /// catalogue.
    /// </summary>
    static readonly string[] PortraitNames =
    {
        "Avatar_Male1", "Avatar_Female1", "Avatar_Male2", "Avatar_Female2",
        "Avatar_5", "Avatar_6", "Avatar_7", "Avatar_8", "Avatar_Default", "Avatar_Bot",
    };

    /// <summary>
    /// Only names are listed here, so finding the test cases paints nothing. A new picture has to
    /// be added both here and in the dictionary to be tested.
    /// </summary>
    public static TheoryData<string> AllPictureNames => new(
        Enumerable.Range(0, 8).Select(i => "slide_" + i).Concat(PortraitNames).Concat(new[]
        {
            "sky", "water", "sand", "grass", "tiles", "wood", "hurdle_stripes", "coin_face", "boost_icon",
        }));

    /// <summary>
    /// These are the pictures that must tile; the sky, the coin, the boost icon and the portraits
    /// are left out.
    /// </summary>
    public static TheoryData<string> SeamlessNames => new(
        Enumerable.Range(0, 8).Select(i => "slide_" + i).Concat(new[] { "water", "sand", "grass", "tiles", "wood", "hurdle_stripes" }));

    public static TheoryData<string> BadgeNames => new(PortraitNames.Concat(new[] { "coin_face", "boost_icon" }));

    [Theory]
    [MemberData(nameof(AllPictureNames))]
    public void PictureHasItsSizeAndIsNotBlank(string name)
    {
        Assert.True(Pictures.Value.TryGetValue(name, out var entry), $"no picture named {name}");
        var (p, w, h, _) = entry;
        Assert.Equal(name, p.Name);
        Assert.Equal(w, p.Width);
        Assert.Equal(h, p.Height);
        // Brightness must vary over the visible pixels: a flat fill or an all-transparent picture fails.
        var lum = new List<double>();
        // Pixels are four bytes each with alpha last. Only those more than half opaque count,
        // weighted by how bright each colour looks to the eye.
        for (int i = 0; i < p.Pixels.Length; i += 4)
            if (p.Pixels[i + 3] > 128) lum.Add(0.3 * p.Pixels[i] + 0.59 * p.Pixels[i + 1] + 0.11 * p.Pixels[i + 2]);
        // For a picture of 256 by 256 this asks for more than 6553 visible pixels, so that the
        // spread is not taken from a few specks.
        Assert.True(lum.Count > p.Width * p.Height / 10, "too little of the picture is visible");
        double mean = lum.Average();
        // The standard deviation of the brightness, which is 0 for a flat fill.
        double sd = Math.Sqrt(lum.Average(l => (l - mean) * (l - mean)));
        Assert.True(sd > 6, $"{name} is nearly flat (brightness spread {sd:0.0})");
    }

    [Theory]
    [MemberData(nameof(SeamlessNames))]
    public void SeamlessTextureRepeatsAndItsOppositeEdgesMeet(string name)
    {
        var p = Pictures.Value[name].Picture;
        Assert.True(p.Repeat);
        // Across the wrap, neighbouring pixels must be as alike as neighbours inside the picture are: on average,
        // and at worst no sharper than the sharpest edge painted inside it.
        foreach (bool vertical in new[] { true, false })
        {
            // Vertical compares columns, so the seam lies between the last column and column 0;
            // otherwise it lies between the last row and row 0.
            int last = (vertical ? p.Width : p.Height) - 1;
            var (seamMean, seamMax) = LineDifference(p, vertical, last, 0);
            var (innerMean, innerMax) = InnerSteps(p, vertical);
            string edges = vertical ? "left and right" : "top and bottom";
            // The allowance grows with the texture's own roughness: an inside mean of 3 permits 8
            // at the seam. The added 2 keeps very smooth textures from failing over rounding.
            Assert.True(seamMean <= innerMean * 2 + 2, $"{name}: {edges} edges differ by {seamMean:0.0} on average, inside {innerMean:0.0}");
            // The floor of 24 does the same for the largest jump when the inside of the picture
            // has no sharp edge.
            Assert.True(seamMax <= Math.Max(innerMax, 24), $"{name}: {edges} edges jump by {seamMax}, inside at most {innerMax}");
        }
    }

    [Theory]
    [MemberData(nameof(BadgeNames))]
    public void RoundPictureIsTransparentAroundItAndSolidInTheMiddle(string name)
    {
        var p = Pictures.Value[name].Picture;
        // The four corners and a point an eighth of the way in must be fully clear. At 256 pixels
        // that point is (32, 32), about 136 from the centre and so outside a circle of radius 128.
        foreach (var (x, y) in new[] { (0, 0), (p.Width - 1, 0), (0, p.Height - 1), (p.Width - 1, p.Height - 1), (p.Width / 8, p.Height / 8) })
            Assert.Equal(0, p.Pixels[(y * p.Width + x) * 4 + 3]);
        Assert.Equal(255, p.Pixels[(p.Height / 2 * p.Width + p.Width / 2) * 4 + 3]);
        // Edges are smoothed: some pixels are partly transparent.
        Assert.Contains(Enumerable.Range(0, p.Width * p.Height), i => p.Pixels[i * 4 + 3] is > 20 and < 235);
    }

    [Fact]
    public void SlideTexturesAreEightInOrderAndFollowTheRequestedSize()
    {
        // A size other than the default shows that the argument is obeyed, and keeps the pairwise
        // comparison quick.
        var small = SlideTextures.MakeAll(32);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "slide_" + i), small.Select(p => p.Name));
        Assert.All(small, p => Assert.True(p.Width == 32 && p.Height == 32 && p.Repeat));
        // Each texture has its own look.
        for (int i = 0; i < small.Length; i++)
            for (int j = i + 1; j < small.Length; j++)
                Assert.True(MeanDifference(small[i], small[j]) > 10, $"slide_{i} and slide_{j} look the same");
        // A size of 4 is too small and must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => SlideTextures.MakeAll(4));
    }

    [Fact]
    public void TexturesAreTheSameEveryTime()
    {
        // Two separate runs are compared byte by byte, so any randomness in the painting has to
        // come from a fixed seed.
        var a = SlideTextures.MakeAll(32);
        var b = SlideTextures.MakeAll(32);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i].Pixels, b[i].Pixels);
        Assert.Equal(EnvironmentTextures.Water(32).Pixels, EnvironmentTextures.Water(32).Pixels);
    }

    [Fact]
    public void CatalogueListsTheCharactersInOrder()
    {
        // The painted catalogue and the list of looks must both keep this order, so that an index
        // means the same character in each.
        Assert.Equal(PortraitNames.Take(8), AvatarPortraits.MakeCatalogue(16).Select(p => p.Name));
        Assert.Equal(PortraitNames.Take(8), AvatarPortraits.Looks.Select(l => l.Name));
    }

    [Fact]
    public void PortraitsAreDistinctCharacters()
    {
        var all = PortraitNames.Select(n => Pictures.Value[n].Picture).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(MeanDifference(all[i], all[j]) > 12, $"{all[i].Name} and {all[j].Name} look alike");
    }

    [Fact]
    public void MakeDrawsAnyLookAtAnySizeAndRejectsBadInput()
    {
        // The with expression copies the look, so the shared entry stays unchanged and serves as
        // the comparison below.
        var look = AvatarPortraits.Looks[2] with { Name = "Custom", HairStyle = HairStyle.Buns, Accessory = Accessory.Sunglasses };
        var p = AvatarPortraits.Make(look, 48);
        Assert.Equal("Custom", p.Name);
        Assert.Equal(48, p.Width);
        Assert.Equal(48, p.Height);
        // Only the hair and the accessory may differ, so the threshold is far lower than the 12
        // asked between separate characters.
        Assert.True(MeanDifference(p, AvatarPortraits.Make(AvatarPortraits.Looks[2], 48)) > 2);
        Assert.Throws<ArgumentNullException>(() => AvatarPortraits.Make(null));
        Assert.Throws<ArgumentOutOfRangeException>(() => AvatarPortraits.Make(look, 2));
    }

    [Fact]
    public void EveryHairStyleAndAccessoryChangesThePortrait()
    {
        // The plainest look is the baseline, and each picture below changes one trait of it, so a
        // difference can only come from that trait.
        var basic = AvatarPortraits.Looks[0] with { HairStyle = HairStyle.Buzz, Accessory = Accessory.None };
        var reference = AvatarPortraits.Make(basic, 64);
        foreach (var style in Enum.GetValues<HairStyle>().Where(s => s != HairStyle.Buzz))
            Assert.True(ChangedFraction(reference, AvatarPortraits.Make(basic with { HairStyle = style }, 64)) > 0.01, $"{style} draws nothing");
        foreach (var acc in Enum.GetValues<Accessory>().Where(a => a != Accessory.None))
            Assert.True(ChangedFraction(reference, AvatarPortraits.Make(basic with { Accessory = acc }, 64)) > 0.01, $"{acc} draws nothing");
        // A shirt style may change less of the picture, so half the share is enough: at 64 by 64,
        // at least 21 of 4096 pixels against 41 for the others.
        foreach (var shirt in Enum.GetValues<ShirtStyle>().Where(s => s != basic.ShirtStyle))
            Assert.True(ChangedFraction(reference, AvatarPortraits.Make(basic with { ShirtStyle = shirt }, 64)) > 0.005, $"{shirt} draws nothing");
        Assert.True(ChangedFraction(reference, AvatarPortraits.Make(basic with { Beard = true }, 64)) > 0.01, "the beard draws nothing");
    }

    /// <summary>
    /// Each row gives a clip's name with its shortest and longest length in seconds, both
    /// inclusive.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        { "countdownbeep", 0.1f, 0.2f },
        { "gobeep", 0.2f, 0.8f },
        { "coin", 0.15f, 0.4f },
        { "splash", 0.6f, 1.2f },
        { "hurdle", 0.1f, 0.6f },
        { "boost", 0.3f, 1.2f },
        { "tick", 0.02f, 0.06f },
        { "matchfound", 0.35f, 0.8f },
        { "buttonclick", 0.02f, 0.15f },
        { "win", 0.8f, 2.5f },
        { "lose", 0.6f, 2.5f },
        { "music", 8f, 16.01f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void SoundIsShortCleanAndNamed(string name, float minSeconds, float maxSeconds)
    {
        // Single throws when the name is missing or occurs twice, so it also checks that the name
        // is unique.
        var clip = SoundBank.All.Single(c => c.Name == name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        // Samples must be finite and stay within 0.9, which leaves room below full scale at 1; the
        // peak check then rules out near silence.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.9f));
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.True(peak > 0.3f, $"{name} is too quiet (peak {peak})");
        // The music is exempt because it loops and need not fade; its seam has a test of its own
        // below.
        if (name != "music")
        {
            // One-shots fade in and out, so they start and stop without a click.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
        }
    }

    [Fact]
    public void SoundBankPropertiesMatchTheListAndAreMadeOnce()
    {
        // Written in the same order as the names below and the bank's own list, since both
        // comparisons go by position.
        var byProperty = new[]
        {
            SoundBank.CountdownBeep, SoundBank.GoBeep, SoundBank.Coin, SoundBank.Splash, SoundBank.Hurdle, SoundBank.Boost,
            SoundBank.Tick, SoundBank.MatchFound, SoundBank.ButtonClick, SoundBank.Win, SoundBank.Lose, SoundBank.Locked, SoundBank.Music,
        };
        Assert.Equal(new[] { "countdownbeep", "gobeep", "coin", "splash", "hurdle", "boost", "tick", "matchfound", "buttonclick", "win", "lose", "locked", "music" },
            byProperty.Select(c => c.Name));
        Assert.Equal(byProperty, SoundBank.All);
        // Reading the property twice must give the same object; a clip made anew on each read
        // would fail.
        Assert.Same(SoundBank.Coin, SoundBank.Coin);
    }

    [Fact]
    public void MusicLoopsOverWholeBarsWithoutAClick()
    {
        var s = SoundBank.Music.Samples;
        // Bars times four beats, times 60 seconds over the beats per minute, times the sample
        // rate. At 120 beats per minute a bar is 88200 samples, or 2 s. Any other length would
        // break the beat at the loop.
        Assert.Equal(SoundBank.MusicBars * 4 * 60 * 44100 / SoundBank.MusicBpm, s.Length);
        Assert.InRange(SoundBank.MusicBpm, 110, 120);
        // The jump from the last sample back to the first is no bigger than the steepest step inside the loop.
        float seam = MathF.Abs(s[0] - s[^1]);
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        // The second limit matters when the music itself holds steep steps, which would otherwise
        // excuse an audible jump at the seam.
        Assert.True(seam <= steepest && seam < 0.05f, $"seam step {seam}, steepest inside {steepest}");
        // And it is music, not a constant: loud enough on average over the whole loop.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.05, $"music is too quiet (rms {rms:0.000})");
    }

    /// <summary>Mean and largest channel difference between two lines of pixels (columns if vertical) a and b.</summary>
    static (double Mean, int Max) LineDifference(Picture p, bool vertical, int a, int b)
    {
        int length = vertical ? p.Height : p.Width;
        long sum = 0;
        int max = 0;
        for (int k = 0; k < length; k++)
        {
            // The byte offset of pixel k on line a: for a column, row k and column a; for a row,
            // the reverse. At width 256, row 2 and column 3 start at (2 * 256 + 3) * 4 = 2060.
            int ia = vertical ? (k * p.Width + a) * 4 : (a * p.Width + k) * 4;
            int ib = vertical ? (k * p.Width + b) * 4 : (b * p.Width + k) * 4;
            for (int c = 0; c < 4; c++)
            {
                int d = Math.Abs(p.Pixels[ia + c] - p.Pixels[ib + c]);
                sum += d;
                max = Math.Max(max, d);
            }
        }
        // All four channels count, alpha included, so the sum is divided by four values per pixel.
        return (sum / (double)(length * 4), max);
    }

    /// <summary>The mean and largest channel difference between neighbouring columns (or rows) inside the picture.</summary>
    static (double Mean, int Max) InnerSteps(Picture p, bool vertical)
    {
        int lines = vertical ? p.Width : p.Height;
        double total = 0;
        int max = 0;
        // Stops one line early, as each step pairs a line with the next. That gives lines - 1
        // pairs, the divisor below, and leaves the wrap from last to first out of the inside
        // figure.
        for (int i = 0; i + 1 < lines; i++)
        {
            var (mean, m) = LineDifference(p, vertical, i, i + 1);
            total += mean;
            max = Math.Max(max, m);
        }
        return (total / (lines - 1), max);
    }

    /// <summary>The share of pixels where some channel differs clearly.</summary>
    static double ChangedFraction(Picture a, Picture b)
    {
        int changed = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            for (int c = 0; c < 4; c++)
                if (Math.Abs(a.Pixels[i + c] - b.Pixels[i + c]) > 16) { changed++; break; }
        return changed / (double)(a.Pixels.Length / 4);
    }

    /// <summary>
    /// Averages over every byte, alpha included, so a different outline counts as well as different
    /// colours. Both pictures must have the same number of bytes.
    /// </summary>
    static double MeanDifference(Picture a, Picture b)
    {
        Assert.Equal(a.Pixels.Length, b.Pixels.Length);
        long sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (double)a.Pixels.Length;
    }
}
