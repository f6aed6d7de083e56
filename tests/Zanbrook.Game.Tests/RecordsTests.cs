/*
 * Checks what the game's small records look like as stored text and how that text reads back: top
 * score, rated flag, play time and plain typed values, and then the rough time stamp. The tests
 * put raw text straight into an in-memory store, call GameDataManager or GameDataBridge, and look
 * at the raw text again through Stored. The store and the UTC clock are reached through static
 * members, so the constructor installs a new store for each test and Dispose puts the clock back.
 * The time stamp tests drive that clock and the game clock by hand.
 */
using System.Globalization;
using Zanbrook.Engine;
using Zanbrook.Game;

namespace Zanbrook.Game.Tests;

public sealed class RecordsTests : IDisposable
{
    readonly MemoryPreferenceStore _store = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock as it was before
    /// the test replaced it.
    /// </summary>
    readonly Func<DateTime> _realClock = Utility.UtcNow;

    public RecordsTests()
    {
        // The reset comes first, so nothing it does can displace the store installed after it.
        EngineHost.ResetAll();
        Prefs.Current = _store;
    }

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it even after a failure, so a
    /// replaced clock does not reach the next test.
    /// </summary>
    public void Dispose()
    {
        Prefs.Current = null;
        Utility.UtcNow = _realClock;
    }

    /// <summary>
    /// Gives null for an absent key, which keeps "nothing stored" apart from an empty text.
    /// </summary>
    string Stored(string key) => _store.HasKey(key) ? _store.GetString(key, null) : null;

    [Fact]
    public void A_first_run_has_no_best_no_play_time_no_rating_and_reading_writes_nothing()
    {
        Assert.Equal(0, GameDataManager.TopScore);
        Assert.False(GameDataManager.IsRated);
        Assert.Equal(TimeSpan.Zero, GameDataManager.Play_Duration);
        Assert.False(_store.HasKey("topscore") || _store.HasKey("play_duration") || _store.HasKey("is_rated"));
    }

    /// <summary>
    /// An equal score is no record and leaves the text as it was, spaces included. An absent key
    /// (null) and unreadable text both count as 0, so over "abc" a score of -1 is refused and 1 is
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("10", 10, false, "10")]
    [InlineData(" 10 ", 10, false, " 10 ")]
    [InlineData("10", 11, true, "11")]
    [InlineData("10", 9, false, "10")]
    [InlineData(null, 0, false, null)]
    [InlineData(null, 1, true, "1")]
    [InlineData("abc", -1, false, "abc")]
    [InlineData("abc", 1, true, "1")]
    public void SetTopScore_stores_only_a_strictly_higher_score(string before, int score, bool isBest, string after)
    {
        if (before != null) _store.SetString("topscore", before);

        Assert.Equal(isBest, GameDataManager.SetTopScore(score));
        Assert.Equal(after, Stored("topscore"));
    }

    /// <summary>
    /// Spaces around the number and a sign are accepted. 2147483648 is one above the largest int
    /// and reads as 0, not as the nearest value that fits.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" 42 ", 42)]
    [InlineData("+7", 7)]
    [InlineData("-5", -5)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("4.2", 0)]
    [InlineData("4 2", 0)]
    [InlineData("2147483648", 0)]
    public void A_stored_top_score_reads_as_its_number_or_zero(string text, int expected)
    {
        _store.SetString("topscore", text);

        Assert.Equal(expected, GameDataManager.TopScore);
        // Reading must not tidy or replace the stored text, even when it reads as 0.
        Assert.Equal(text, Stored("topscore"));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, but other ways of saying yes, such as "1", read as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("False", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    public void A_stored_rated_flag_reads_only_true_in_any_case_as_true(string text, bool expected)
    {
        _store.SetString("is_rated", text);

        Assert.Equal(expected, GameDataManager.IsRated);
    }

    [Fact]
    public void RegistRated_stores_True()
    {
        GameDataManager.RegistRated();

        Assert.Equal("True", Stored("is_rated"));
        Assert.True(GameDataManager.IsRated);
    }

    [Fact]
    public void Values_are_written_as_text_the_same_whatever_the_device_language()
    {
        // The clone can be changed where the invariant culture itself is read-only. Under it, code
        // that formats with the current culture would write -1.5 as "~1,5", so a missed invariant
        // format shows up. The finally restores the old culture even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // The float rows pin seven significant digits, so 1.23456789 is stored as 1.234568 and
            // does not read back exactly. Each row overwrites the same key.
            var written = new (Action write, string text)[]
            {
                (() => GameDataBridge.SetInt("k", -5), "-5"),
                (() => GameDataBridge.SetInt("k", 137), "137"),
                (() => GameDataBridge.SetFloat("k", -1.5f), "-1.5"),
                (() => GameDataBridge.SetFloat("k", 0.1f), "0.1"),
                (() => GameDataBridge.SetFloat("k", 1.23456789f), "1.234568"),
                (() => GameDataBridge.SetFloat("k", 1e10f), "1E+10"),
                (() => GameDataBridge.SetFloat("k", 1.5e-7f), "1.5E-07"),
                (() => GameDataBridge.SetBool("k", true), "True"),
                (() => GameDataBridge.SetBool("k", false), "False"),
                (() => GameDataBridge.SetString("k", "1,5"), "1,5"),
            };
            foreach (var (write, text) in written)
            {
                write();
                Assert.Equal(text, Stored("k"));
            }

            // Text with a fraction is no integer: GetInt gives its default of 0 and does not cut
            // -2.5 to -2.
            _store.SetString("k", "-2.5");
            Assert.Equal(-2.5f, GameDataBridge.GetFloat("k", 9f));
            Assert.Equal(0, GameDataBridge.GetInt("k"));
            _store.SetString("k", "-25");
            Assert.Equal(-25, GameDataBridge.GetInt("k"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The null has to be refused before the store is touched, or the old text would be lost.
    /// </summary>
    [Fact]
    public void A_missing_value_throws_and_leaves_the_stored_text()
    {
        _store.SetString("k", "kept");

        Assert.Throws<ArgumentNullException>(() => GameDataBridge.SetValue("k", null));
        Assert.Throws<ArgumentNullException>(() => GameDataBridge.SetString("k", null));
        Assert.Equal("kept", Stored("k"));
    }

    [Fact]
    public void Absent_keys_and_entries_that_are_not_text_read_as_the_default()
    {
        // Stored as a number and not as text, so GetInt below must give the default 7 and not this
        // 3.
        _store.SetInt("native", 3);

        Assert.Equal(7, GameDataBridge.GetInt("absent", 7));
        Assert.Equal(2.5f, GameDataBridge.GetFloat("absent", 2.5f));
        Assert.True(GameDataBridge.GetBool("absent", true));
        Assert.Equal("", GameDataBridge.GetString("absent"));
        Assert.Equal(7, GameDataBridge.GetInt("native", 7));
    }

    [Fact]
    public void Play_time_adds_up_exactly_in_its_text_form()
    {
        GameDataManager.AddPlayDuration(TimeSpan.FromMinutes(90));
        Assert.Equal("01:30:00", Stored("play_duration"));
        GameDataManager.AddPlayDuration(TimeSpan.FromMinutes(90));
        Assert.Equal("03:00:00", Stored("play_duration"));
        // A fraction is written with seven digits, and only when there is one. Adding 21 hours
        // then reaches 24, which moves into a day part: "1.00:00:00.5000000".
        GameDataManager.AddPlayDuration(TimeSpan.FromSeconds(0.5));
        Assert.Equal("03:00:00.5000000", Stored("play_duration"));
        GameDataManager.AddPlayDuration(TimeSpan.FromHours(21));
        Assert.Equal("1.00:00:00.5000000", Stored("play_duration"));
    }

    /// <summary>
    /// A tick is 100 nanoseconds. 937845000000 ticks are 93784.5 seconds: one day, 2 hours, 3
    /// minutes and 4.5 seconds. The two ends of the long range must survive as well.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(1L, "00:00:00.0000001")]
    [InlineData(-10_000_000L, "-00:00:01")]
    [InlineData(937_845_000_000L, "1.02:03:04.5000000")]
    [InlineData(long.MaxValue, "10675199.02:48:05.4775807")]
    [InlineData(long.MinValue, "-10675199.02:48:05.4775808")]
    public void Play_time_reads_back_what_it_writes(long ticks, string text)
    {
        GameDataManager.Play_Duration = new TimeSpan(ticks);
        Assert.Equal(text, Stored("play_duration"));

        _store.SetString("play_duration", " " + text + " ");
        Assert.Equal(ticks, GameDataManager.Play_Duration.Ticks);
    }

    /// <summary>
    /// Each part has to stay in its range: 25 hours would be written "1.01:00:00". Assert.Throws
    /// wants the exact type, so values out of range must also surface as FormatException.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("00:00:00 extra")]
    [InlineData("25:00:00")]
    [InlineData("00:60:00")]
    [InlineData("99999999.00:00:00")]
    public void Unreadable_play_time_throws_and_adding_to_it_writes_nothing(string text)
    {
        _store.SetString("play_duration", text);

        Assert.Throws<FormatException>(() => GameDataManager.Play_Duration);
        // Adding reads the old time first, so the exception comes before the write and the text is
        // kept.
        Assert.Throws<FormatException>(() => GameDataManager.AddPlayDuration(TimeSpan.FromMinutes(1)));
        Assert.Equal(text, Stored("play_duration"));
    }

    [Fact]
    public void The_rough_time_stamp_takes_its_reference_once_then_follows_the_floored_game_clock()
    {
        Utility.UtcNow = () => new DateTime(2025, 12, 23, 0, 0, 0, DateTimeKind.Utc);
        // Midnight UTC on that day in Unix seconds, plus the eight hours the stamp runs ahead of
        // UTC.
        const int stamp = 1_766_448_000 + 8 * 3600;
        Time.SetTimeForTests(10.7);

        Assert.False(TimeStampHelper.isEverTimeStamped);
        Assert.Equal(stamp, TimeStampHelper.RoughTimeStamp);
        Assert.True(TimeStampHelper.isEverTimeStamped);

        // The wall clock is read only for the reference.
        Utility.UtcNow = () => new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Time.SetTimeForTests(15.99);
        Assert.Equal(stamp + 5, TimeStampHelper.RoughTimeStamp);
        // The game clock is floored before the reference is subtracted: 16 - 10 gives 6, where
        // flooring 16.0 - 10.7 would give 5.
        Time.SetTimeForTests(16.0);
        Assert.Equal(stamp + 6, TimeStampHelper.RoughTimeStamp);

        // Takes a new reference from the wall clock; no game time has passed since, so nothing is
        // added to it.
        TimeStampHelper.RefreshTimeStampReference();
        Assert.Equal(1_893_456_000 + 8 * 3600, TimeStampHelper.RoughTimeStamp);
    }

    /// <summary>
    /// Near 1.77 billion a float moves in steps of 128, and near 29 million in steps of 2. So
    /// 1766491237 becomes 1766491264; divided by 60 that is 29441521.07, which rounds to 29441522.
    /// Seconds stay exact, and the result is cut, not rounded: 86399 seconds are still day 0.
    /// </summary>
    [Theory]
    [InlineData(1_766_491_237, TimeStampUnit.Second, 1_766_491_237)]
    // Exact: 29441520. Dividing the float in double would give 29441521.
    [InlineData(1_766_491_237, TimeStampUnit.Minute, 29_441_522)]
    // Exact: 490692.
    [InlineData(1_766_491_200, TimeStampUnit.Hour, 490_691)]
    // Exact, and in double from the minute step: 490704.
    [InlineData(1_766_537_920, TimeStampUnit.Hour, 490_705)]
    // Exact: 20445.
    [InlineData(1_766_534_336, TimeStampUnit.Day, 20_446)]
    [InlineData(86_399, TimeStampUnit.Day, 0)]
    [InlineData(86_400, TimeStampUnit.Day, 1)]
    public void Rough_time_stamp_units_are_counted_in_single_precision(int stamp, TimeStampUnit unit, int expected)
    {
        // Takes off the eight hours that the stamp adds, so the stamp comes out as the given
        // number.
        Utility.UtcNow = () => DateTime.UnixEpoch.AddSeconds(stamp - 8 * 3600);

        Assert.Equal(expected, TimeStampHelper.GetRoughTimeStamp(unit));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_unknown_time_stamp_unit_throws(int unit)
    {
        Utility.UtcNow = () => DateTime.UnixEpoch;

        // The cast does not check the number against the enum, so the method itself must refuse
        // it. Only the message is pinned, not the exception type.
        var e = Assert.ThrowsAny<Exception>(() => TimeStampHelper.GetRoughTimeStamp((TimeStampUnit)unit));
        Assert.Equal("Invalid TimeStampUnit", e.Message);
    }
}
