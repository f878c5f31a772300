/*
 * Checks the chain that turns a date into three daily quests. ConvertDateToSeed packs the date
 * into an int, SubtractiveRandom draws from such a seed, GenerateRandomQuest maps the draws to a
 * quest, and GetQuestsOfTheDay keeps the three types different. The platform's seeded Random
 * serves as the reference for the draws, and the expected quests are worked out again here from
 * the rules. The last test covers the text form in which a quest is stored.
 */
using GloamKnights.Progression;
using static GloamKnights.Progression.QuestData;

namespace Game.Tests.Progression;

/// <summary>The day's quests come from the date alone, through a generator that matches the platform's seeded one.</summary>
public class QuestGeneratorTests
{
    public static TheoryData<int> Seeds()
    {
        // The extremes matter because int.MinValue has no positive counterpart in an int. 25030700
        // is the seed of 7 March 2025, and the two seeds after it are that value plus 1 and plus
        // 3, offsets a quest draw adds.
        var seeds = new TheoryData<int> { 0, 1, -1, 2, int.MinValue, int.MinValue + 1, int.MaxValue, int.MaxValue - 1, 161803398, -161803398, 25030700, 25030701, 25030703 };
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_generator_draws_what_the_platform_seeded_generator_draws(int seed) => AssertSameDraws(seed);

    [Fact]
    public void The_generator_draws_what_the_platform_seeded_generator_draws_on_many_seeds()
    {
        // The fixed seed 4242 picks the same 2000 seeds on each run, so a failure can be repeated.
        // The day loop then adds the seeds of 2024 to 2026.
        var pick = new Random(4242);
        for (int i = 0; i < 2000; i++) AssertSameDraws(pick.Next(int.MinValue, int.MaxValue));
        for (var day = new DateTime(2024, 1, 1); day < new DateTime(2027, 1, 1); day = day.AddDays(1))
            AssertSameDraws(DailyQuestsManager.ConvertDateToSeed(day));
    }

    private static void AssertSameDraws(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var platform = new Random(seed);
        (int Min, int Max)[] ranges = { (0, 4), (0, 2), (1, 5), (0, int.MaxValue), (int.MinValue, -1), (-10, 10), (0, 1) };
        // Both generators get the same calls in the same order, so one draw too many or too few on
        // either side shifts what follows. That is what the range (0, 1) is good for, as its
        // result can only be 0.
        for (int i = 0; i < 80; i++)
        {
            var (min, max) = ranges[i % ranges.Length];
            Assert.Equal(platform.Next(min, max), ours.Next(min, max));
        }
    }

    /// <summary>
    /// The seed is year * 1000000 + month * 10000 + day * 100 - 2000000000. For 7 March 2025 that
    /// is 2025000000 + 30000 + 700 - 2000000000 = 25030700. Neighbouring days of a month lie 100
    /// apart, so the small offsets of a draw do not run into the next day.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 7, 25030700)]
    [InlineData(2000, 1, 1, 10100)]
    [InlineData(2147, 12, 31, 2147123100 - 2000000000)]
    public void A_date_becomes_its_seed(int year, int month, int day, int seed)
        => Assert.Equal(seed, DailyQuestsManager.ConvertDateToSeed(new DateTime(year, month, day)));

    /// <summary>
    /// 2200 * 1000000 is above int.MaxValue, and the subtraction wraps it back, giving 200010100.
    /// The expected value needs unchecked because the compiler rejects a constant that overflows.
    /// </summary>
    [Fact]
    public void A_date_past_the_32_bit_range_wraps_instead_of_failing()
        => Assert.Equal(unchecked(2200 * 1000000 + 10000 + 100 - 2000000000), DailyQuestsManager.ConvertDateToSeed(new DateTime(2200, 1, 1)));

    [Fact]
    public void A_quest_is_drawn_by_the_rules_from_three_platform_generators()
    {
        for (int seed = -300; seed < 300; seed += 7)
        {
            var quest = GenerateRandomQuest(seed);
            var type = (QuestType)new Random(seed + 1).Next(0, 4);
            var reward = (RewardType)new Random(seed + 2).Next(0, 2);
            // k runs from 1 to 4, as the upper bound is exclusive. With k = 3, a boss quest paid
            // in coins asks for 5 * 3 = 15 bosses and pays 5 * 300 = 1500.
            int k = new Random(seed + 3).Next(1, 5);
            int r = reward == RewardType.Gems ? 20 * k : 100 * k;
            var (quantity, pay, text) = type switch
            {
                QuestType.KillEnemies => (50 * k, 2 * r, $"Elimina a {50 * k} enemigos"),
                QuestType.EatFood => (25 * k, r, $"Come {25 * k} alimentos"),
                QuestType.KillBosses => (5 * k, 5 * r, $"Elimina a {5 * k} bosses"),
                _ => (5 * k, 2 * r, $"Sobrevive {5 * k} oleadas"),
            };
            Assert.Equal((type, reward, text, quantity, pay), (quest.questType, quest.rewardType, quest.questDescription, quest.questQuantity, quest.questRewardQuantity));
            Assert.InRange(quest.questRewardQuantity, reward == RewardType.Gems ? 20 : 100, reward == RewardType.Gems ? 400 : 2000);
        }
    }

    [Fact]
    public void The_quests_of_7_March_2025_are_always_the_same_three()
    {
        var morning = DailyQuestsManager.GetQuestsOfTheDay(new DateTime(2025, 3, 7, 0, 0, 1));
        var night = DailyQuestsManager.GetQuestsOfTheDay(new DateTime(2025, 3, 7, 23, 59, 59));
        Assert.Equal(morning.Select(q => q!.ToString()), night.Select(q => q!.ToString()));
        Assert.Equal(new[]
        {
            "2,0,Elimina a 15 bosses,15,1500",
            "0,1,Elimina a 50 enemigos,50,40",
            "1,1,Come 50 alimentos,50,40",
        }, morning.Select(q => q!.ToString()));
    }

    [Fact]
    public void Every_day_of_three_years_has_three_quests_of_different_types()
    {
        for (var day = new DateTime(2024, 1, 1); day < new DateTime(2027, 1, 1); day = day.AddDays(1))
        {
            var quests = DailyQuestsManager.GetQuestsOfTheDay(day);
            Assert.Equal(3, quests.Select(q => q!.questType).Distinct().Count());
        }
    }

    [Fact]
    public void A_repeated_type_steps_the_seed_until_a_new_type_comes()
    {
        var first = GenerateRandomQuest(500);
        var next = DailyQuestsManager.GetRandomQuestNoRepetition(500, new QuestData?[] { first, null, null });
        // The type at seed 500 is already taken, so at least one step is needed; the empty slots
        // in the array block nothing.
        int seed = 500;
        while (GenerateRandomQuest(seed).questType == first.questType) seed += DailyQuestsManager.RepeatSeedStep;
        Assert.Equal(GenerateRandomQuest(seed).ToString(), next.ToString());
        Assert.NotEqual(first.questType, next.questType);
    }

    /// <summary>
    /// The text holds five comma-separated fields: type, reward, description, quantity and pay. The
    /// refused cases are a missing field, a type number outside 0 to 3, a quantity in words and an
    /// empty text, and each has to surface as a FormatException.
    /// </summary>
    [Theory]
    [InlineData("0,1,Elimina a 100 enemigos,100,80", true)]
    [InlineData("0,1,Elimina a 100 enemigos,100", false)]
    [InlineData("9,1,Elimina a 100 enemigos,100,80", false)]
    [InlineData("0,1,Elimina a 100 enemigos,cien,80", false)]
    [InlineData("", false)]
    public void A_stored_quest_text_reads_back_or_is_refused(string text, bool reads)
    {
        if (reads) Assert.Equal(text, new QuestData(text).ToString());
        else Assert.Throws<FormatException>(() => new QuestData(text));
    }
}
