using System.Globalization;
using System.Text;
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Balance;

/// <summary>The win chances, money and time of a typical character's progress through the shop tiers, from content and tuning.</summary>
/// <remarks>
/// The steps are: a new character; the first weapon and chest piece; the full first tier; then each further shop tier
/// with the trainings its requirements need; then, while story missions remain out of reach, the top tier with
/// training up to each next training level. Every chance comes from <see cref="Player"/>'s own win-chance functions
/// on a real player object, so the report follows the fight formula wherever it goes.
/// A story mission counts as played at the first step (in story order) where it is above
/// <see cref="OpenChancePercent"/>; the money a step costs beyond the purse is earned with the best crime open to the
/// character of the step before, and all health spent is turned into hours of regeneration.
/// </remarks>
public sealed class BalanceReport
{
    /// <summary>The win chance in percent at which a typical player takes on a story mission.</summary>
    public const float OpenChancePercent = 50f;

    private readonly GameManager _gameManager;
    private readonly int[] _openingStages;

    private BalanceReport(GameManager gameManager, IReadOnlyList<ScriptableEnemy> crimes, IReadOnlyList<ScriptableStory> stories,
        IReadOnlyList<BalanceStage> stages, int[] openingStages)
    {
        _gameManager = gameManager;
        Crimes = crimes;
        Stories = stories;
        Stages = stages;
        _openingStages = openingStages;
    }

    /// <summary>The crime targets, by rank and then by health requirement.</summary>
    public IReadOnlyList<ScriptableEnemy> Crimes { get; }

    /// <summary>The story missions in story order.</summary>
    public IReadOnlyList<ScriptableStory> Stories { get; }

    /// <summary>The steps of the progress, from the new character on.</summary>
    public IReadOnlyList<BalanceStage> Stages { get; }

    /// <summary>The money a new character starts with.</summary>
    public int StartMoney => _gameManager.playerStartMoney;

    /// <summary>The index of the step at which the story mission is played (its first step above <see cref="OpenChancePercent"/>), or -1 when no step reaches it.</summary>
    public int OpeningStage(int storyIndex) => _openingStages[storyIndex];

    /// <summary>Computes the report for a content set under the tuning of a game manager.</summary>
    /// <exception cref="InvalidOperationException">The content has no equipment in its shop lists, or a training table is too short.</exception>
    public static BalanceReport Compute(ContentSet content, GameManager gameManager)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(gameManager);
        var crimes = content.Enemies.Definitions.OrderBy(e => e.rank).ThenBy(e => e.healthRequirement).ToList();
        var stories = content.Stories.Definitions.OrderBy(s => s.storyNo).ToList();
        var builder = new Builder(content, gameManager, crimes, stories);
        builder.Run();
        return new BalanceReport(gameManager, crimes, stories, builder.Stages, builder.OpeningStages);
    }

    /// <summary>The report as plain-text tables: the steps with their costs, the win chances, and where each story mission is played.</summary>
    public string ToTable()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"Balance of a typical character (start money {StartMoney}, {_gameManager.regenerationHealth} health per {_gameManager.regenerationMinute} minutes)");
        text.AppendLine();
        text.AppendLine("Stages; money is expected, hours are health regeneration; totals run from the new character");
        text.AppendLine(inv, $"{"#",-3} {"Stage",-28} {"Atk",4} {"Def",4} {"Str",6} {"Int",6} {"Gear",7} {"Resale",7} {"Trn",4} {"TrnMoney",8} {"TrnHp",6} {"Earned",8} {"EarnHp",7} {"StoryHp",7} {"StoryMoney",10} {"Hours",7} {"TotMoney",9} {"TotHours",8}");
        for (int i = 0; i < Stages.Count; i++)
        {
            var s = Stages[i];
            var c = s.cost;
            text.AppendLine(inv,
                $"{"S" + i,-3} {s.name,-28} {s.attack,4} {s.defense,4} {s.strength,6:0.#} {s.intelligence,6:0.#} {c.gearMoney,7} {c.resaleMoney,7} {c.trainings,4} {c.trainingMoney,8} {c.trainingHealth,6} {c.earnedMoney,8:0} {c.earningHealth,7:0} {c.storyHealth,7:0} {c.storyMoney,10:0} {c.regenerationHours,7:0.0} {s.total.SpentMoney,9} {s.total.regenerationHours,8:0.0}");
        }
        text.AppendLine();
        text.AppendLine("Gear bought at each stage");
        for (int i = 0; i < Stages.Count; i++)
        {
            var bought = Stages[i].boughtGear;
            text.AppendLine(inv, $"{"S" + i,-3} {(bought.Count == 0 ? "-" : string.Join(", ", bought.Select(g => g.name)))}");
        }
        text.AppendLine();
        text.AppendLine("Win chance in percent at each stage");
        var header = new StringBuilder();
        header.Append(inv, $"{"",-24} {"rank",5}");
        for (int i = 0; i < Stages.Count; i++)
        {
            header.Append(inv, $" {"S" + i,5}");
        }
        text.AppendLine(header.ToString());
        for (int k = 0; k < Crimes.Count; k++)
        {
            var row = new StringBuilder();
            row.Append(inv, $"{Crimes[k].name,-24} {Crimes[k].rank,5}");
            foreach (var stage in Stages)
            {
                row.Append(inv, $" {stage.crimeChances[k],5:0.0}");
            }
            text.AppendLine(row.ToString());
        }
        text.AppendLine(inv, $"{"",-24} {"story",5}");
        for (int k = 0; k < Stories.Count; k++)
        {
            var row = new StringBuilder();
            row.Append(inv, $"{Stories[k].name,-24} {Stories[k].storyNo,5}");
            foreach (var stage in Stages)
            {
                row.Append(inv, $" {stage.storyChances[k],5:0.0}");
            }
            text.AppendLine(row.ToString());
        }
        text.AppendLine();
        text.AppendLine(inv, $"Story missions: played at the first stage above {OpenChancePercent:0} %, and the chance one stage earlier");
        for (int k = 0; k < Stories.Count; k++)
        {
            int at = _openingStages[k];
            string where = at < 0 ? "never" : "S" + at;
            string before = at > 0 ? Stages[at - 1].storyChances[k].ToString("0.0", inv) : "-";
            string chance = at < 0 ? "-" : Stages[at].storyChances[k].ToString("0.0", inv);
            text.AppendLine(inv, $"{Stories[k].storyNo,3} {Stories[k].name,-24} at {where,-6} {chance,5} %   before {before,5} %");
        }
        return text.ToString();
    }

    /// <summary>The mean of an integer draw from min to max, which never yields max itself (and yields min when they are equal).</summary>
    internal static double MeanDraw(int min, int max) => max > min ? (min + (double)max - 1) / 2 : min;

    // Walks the steps in order, carrying the purse, the story progress and the running totals.
    private sealed class Builder(ContentSet content, GameManager gameManager, List<ScriptableEnemy> crimes, List<ScriptableStory> stories)
    {
        public readonly List<BalanceStage> Stages = new();
        public readonly int[] OpeningStages = Enumerable.Repeat(-1, stories.Count).ToArray();

        private double _money;
        private int _storiesWon = -1;
        private BalanceCost _total;

        public void Run()
        {
            var slotInfo = new Player(gameManager, content, null, null).equipmentInfo;
            int slots = slotInfo.Length;
            var tiers = ShopTiers(slotInfo);
            if (tiers.Count == 0)
            {
                throw new InvalidOperationException("The shop lists hold no equipment, so there are no tiers to measure.");
            }
            _money = gameManager.playerStartMoney;

            var gear = new EquipmentItem?[slots];
            Add("New character", gear, 0, 0, 0, 0);

            var first = gear.ToArray();
            foreach (var category in new[] { PlayerEquipmentTypes.Weapon, PlayerEquipmentTypes.Chest })
            {
                int slot = Array.FindIndex(slotInfo, s => s.requiredCategory == category);
                if (slot >= 0)
                {
                    first[slot] = tiers[0][slot];
                }
            }
            Add("First weapon and chest", first, 0, 0, 0, 0);

            for (int t = 0; t < tiers.Count; t++)
            {
                var last = Stages[^1];
                var next = tiers[t];
                var bought = Enumerable.Range(0, slots).Where(i => next[i] != null && next[i] != last.gear[i]).Select(i => next[i]!).ToList();
                int needStrength = bought.Count == 0 ? 0 : bought.Max(g => g.strengthRequirement);
                int needIntelligence = bought.Count == 0 ? 0 : bought.Max(g => g.intelligenceRequirement);
                Add("Tier " + (t + 1) + " set", next, last.trainedStrength, last.trainedIntelligence, needStrength, needIntelligence);
            }

            // Past the top tier only training is left; each next training level is one step, while missions remain.
            while (_storiesWon < LastStoryNo())
            {
                var last = Stages[^1];
                int level = Player.GetTrainLevel(Math.Min(last.strength, last.intelligence)) + 1;
                if (level > Player.MaxTrainLevel)
                {
                    break;
                }
                int target = level * 100;
                Add("Top set, Str/Int " + target, last.gear.ToArray(), last.trainedStrength, last.trainedIntelligence, target, target);
            }
        }

        private int LastStoryNo() => stories.Count == 0 ? -1 : stories[^1].storyNo;

        // One tier per shop position: tier t holds item t of every category's list, or the list's last item when it is shorter.
        private List<EquipmentItem?[]> ShopTiers(EquipmentInfo[] slotInfo)
        {
            int slots = slotInfo.Length;
            var lists = new List<(int slot, List<EquipmentItem> items)>();
            for (int slot = 0; slot < slots; slot++)
            {
                var list = content.ShopListFor(slotInfo[slot].requiredCategory);
                var items = list?.items.OfType<EquipmentItem>().ToList() ?? [];
                if (items.Count > 0)
                {
                    lists.Add((slot, items));
                }
            }
            int tierCount = lists.Count == 0 ? 0 : lists.Max(l => l.items.Count);
            var tiers = new List<EquipmentItem?[]>();
            for (int t = 0; t < tierCount; t++)
            {
                var tier = new EquipmentItem?[slots];
                foreach (var (slot, items) in lists)
                {
                    tier[slot] = items[Math.Min(t, items.Count - 1)];
                }
                tiers.Add(tier);
            }
            return tiers;
        }

        // Trains (wearing the previous step's gear, which is what the shop's requirements are checked against) until
        // the derived stats reach the targets, then buys the new gear, earns what the purse lacks, and plays the
        // story missions the new character is ready for.
        private void Add(string name, EquipmentItem?[] gear, float trainedStrength, float trainedIntelligence, int needStrength, int needIntelligence)
        {
            var previous = Stages.Count > 0 ? Stages[^1] : null;
            var trainer = Character(previous?.gear ?? gear, trainedStrength, trainedIntelligence);
            int trainings = 0;
            long trainingMoney = 0;
            long trainingHealth = 0;
            Train(trainer, Player.TrainStrength, needStrength, ref trainings, ref trainingMoney, ref trainingHealth);
            Train(trainer, Player.TrainIntelligence, needIntelligence, ref trainings, ref trainingMoney, ref trainingHealth);

            var bought = new List<EquipmentItem>();
            long gearMoney = 0;
            long resaleMoney = 0;
            for (int slot = 0; slot < gear.Length; slot++)
            {
                var old = previous?.gear[slot];
                if (gear[slot] is { } piece && piece != old)
                {
                    bought.Add(piece);
                    gearMoney += piece.buyPrice;
                    if (old is { sellable: true })
                    {
                        resaleMoney += old.sellPrice;
                    }
                }
            }

            double spend = gearMoney - resaleMoney + trainingMoney;
            double earnedMoney = 0;
            double earningHealth = 0;
            if (spend > _money)
            {
                earnedMoney = spend - _money;
                double perHealth = previous == null ? 0 : BestMoneyPerHealth(Character(previous.gear, previous.trainedStrength, previous.trainedIntelligence));
                earningHealth = perHealth > 0 ? earnedMoney / perHealth : double.PositiveInfinity;
                _money = spend;
            }
            _money -= spend;

            var character = Character(gear, trainer._strength, trainer._intelligence);
            var crimeChances = crimes.Select(character.CommitCrimeSuccessChance).ToList();
            var storyChances = stories.Select(character.StorySuccessChance).ToList();

            double storyHealth = 0;
            double storyMoney = 0;
            for (int k = 0; k < stories.Count; k++)
            {
                var story = stories[k];
                if (story.storyNo != _storiesWon + 1 || storyChances[k] <= OpenChancePercent)
                {
                    continue;
                }
                // A lost mission may be retried at once: on average 100 ÷ chance attempts, each paying the health.
                storyHealth += story.healthRequirement * 100.0 / storyChances[k];
                storyMoney += MeanDraw(story.moneyMin, story.moneyMax);
                _storiesWon = story.storyNo;
                OpeningStages[k] = Stages.Count;
            }
            _money += storyMoney;

            double hours = (trainingHealth + earningHealth + storyHealth) / gameManager.regenerationHealth * gameManager.regenerationMinute / 60.0;
            var cost = new BalanceCost(gearMoney, resaleMoney, trainings, trainingMoney, trainingHealth, earnedMoney, earningHealth, storyHealth, storyMoney, hours);
            _total += cost;
            Stages.Add(new BalanceStage(name, gear.ToArray(), bought, trainer._strength, trainer._intelligence,
                character.attack, character.defense, character.strength, character.intelligence,
                cost, _total, crimeChances, storyChances, _storiesWon));
        }

        // The training rule's own tables and levels: the level follows the derived stat, gear included.
        private void Train(Player trainer, string type, int target, ref int trainings, ref long money, ref long health)
        {
            bool strength = type == Player.TrainStrength;
            while ((strength ? trainer.strength : trainer.intelligence) < target)
            {
                int level = Player.GetTrainLevel(strength ? trainer.strength : trainer.intelligence);
                if (level >= gameManager.trainGainRates.Count || level >= gameManager.trainMoneyRates.Count || level >= gameManager.trainHealthRates.Count)
                {
                    throw new InvalidOperationException("The training tables have no entry for level " + level + ".");
                }
                int gain = gameManager.trainGainRates[level];
                if (gain <= 0)
                {
                    throw new InvalidOperationException("Training at level " + level + " gains nothing, so " + type + " " + target + " is out of reach.");
                }
                if (strength)
                {
                    trainer._strength += gain;
                }
                else
                {
                    trainer._intelligence += gain;
                }
                trainings++;
                money += gameManager.trainMoneyRates[level];
                health += gameManager.trainHealthRates[level];
            }
        }

        // Expected money per health of the best crime the story progress has opened: win chance times the mean reward,
        // over the health an attempt costs. Jail time costs no health and is left out.
        private double BestMoneyPerHealth(Player character)
        {
            double best = 0;
            foreach (var crime in crimes)
            {
                if (crime.rank > _storiesWon || crime.healthRequirement <= 0)
                {
                    continue;
                }
                double rate = character.CommitCrimeSuccessChance(crime) / 100.0 * MeanDraw(crime.moneyMin, crime.moneyMax) / crime.healthRequirement;
                best = Math.Max(best, rate);
            }
            return best;
        }

        private Player Character(IReadOnlyList<EquipmentItem?> gear, float trainedStrength, float trainedIntelligence)
        {
            var player = new Player(gameManager, content, null, null)
            {
                _strength = trainedStrength,
                _intelligence = trainedIntelligence,
            };
            for (int slot = 0; slot < gear.Count; slot++)
            {
                player.equipments[slot] = gear[slot] is { } piece ? new Item(piece) : new Item();
            }
            return player;
        }
    }
}
