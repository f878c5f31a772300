/*
 * Holds a daily quest, turns it into one line of text and back, and derives a quest from a seed.
 * GenerateRandomQuest draws type, reward and size and has Make fill in the description; ToString
 * and the string constructor must agree on the order of the five parts.
 */
using System.Globalization;

namespace GloamKnights.Progression;

/// <summary>One daily quest: what to do, how many times, and what it pays. Stored as five texts joined by ",".</summary>
public sealed class QuestData
{
    /// <summary>
    /// These numbers are written into stored quests and drawn by the generator, so renumbering them
    /// changes what saved texts and seeds mean.
    /// </summary>
    public enum QuestType { KillEnemies = 0, EatFood = 1, KillBosses = 2, SurviveRaids = 3 }
    public enum RewardType { Coins = 0, Gems = 1 }

    /// <summary>
    /// A description must not contain this character: the text would split into more than five
    /// parts and be refused on reading.
    /// </summary>
    public const char Separator = ',';
    /// <summary>Gems are worth this many coins in a quest's reward.</summary>
    public const int GemsPerCoinReward = 5;

    public QuestType questType;
    public RewardType rewardType;
    public string questDescription = "";
    public int questQuantity;
    public int questRewardQuantity;

    public QuestData() { }

    public QuestData(QuestType type, RewardType reward, string description, int quantity, int rewardQuantity)
    {
        questType = type;
        rewardType = reward;
        questDescription = description;
        questQuantity = quantity;
        questRewardQuantity = rewardQuantity;
    }

    /// <summary>A quest from its stored five-part text; throws <see cref="FormatException"/> on a damaged text.</summary>
    public QuestData(string stored)
    {
        var parts = stored.Split(Separator);
        if (parts.Length != 5) throw new FormatException($"a quest has five parts, not {parts.Length}");
        questType = (QuestType)ParseInt(parts[0]);
        rewardType = (RewardType)ParseInt(parts[1]);
        // The cast accepts any integer, so a value such as 7 is caught only here.
        if (!Enum.IsDefined(questType)) throw new FormatException($"no quest type {parts[0]}");
        if (!Enum.IsDefined(rewardType)) throw new FormatException($"no reward type {parts[1]}");
        questDescription = parts[2];
        questQuantity = ParseInt(parts[3]);
        questRewardQuantity = ParseInt(parts[4]);
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, whatever the system's language; spaces or
    /// group separators raise a FormatException.
    /// </summary>
    private static int ParseInt(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public override string ToString() => string.Join(Separator,
        ((int)questType).ToString(CultureInfo.InvariantCulture),
        ((int)rewardType).ToString(CultureInfo.InvariantCulture),
        questDescription,
        questQuantity.ToString(CultureInfo.InvariantCulture),
        questRewardQuantity.ToString(CultureInfo.InvariantCulture));

    /// <summary>The quest a seed stands for: one draw from each of three generators seeded seed + 1, + 2, + 3.</summary>
    public static QuestData GenerateRandomQuest(int seed)
    {
        // Lets a seed near the top of the int range wrap round instead of throwing.
        unchecked
        {
            var type = (QuestType)new SubtractiveRandom(seed + 1).Next(0, 4);
            var reward = (RewardType)new SubtractiveRandom(seed + 2).Next(0, 2);
            int k = new SubtractiveRandom(seed + 3).Next(1, 5);
            int r = 100 * k;
            // For k = 3, r is 300 for coins or 60 for gems; a KillEnemies quest then asks for 150
            // enemies and pays 600 coins or 120 gems.
            if (reward == RewardType.Gems) r /= GemsPerCoinReward;
            return type switch
            {
                QuestType.KillEnemies => Make(type, reward, "Elimina a {0} enemigos", 50 * k, 2 * r),
                QuestType.EatFood => Make(type, reward, "Come {0} alimentos", 25 * k, r),
                QuestType.KillBosses => Make(type, reward, "Elimina a {0} bosses", 5 * k, 5 * r),
                _ => Make(type, reward, "Sobrevive {0} oleadas", 5 * k, 2 * r),
            };
        }
    }

    /// <summary>
    /// The quantity goes into the text as well as its own field, so a quest read back needs no
    /// formatting.
    /// </summary>
    private static QuestData Make(QuestType type, RewardType reward, string format, int quantity, int rewardQuantity)
        => new(type, reward, string.Format(CultureInfo.InvariantCulture, format, quantity), quantity, rewardQuantity);
}
