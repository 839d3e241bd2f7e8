using System.Globalization;
using System.Text;
using Corvaine.Game.Content;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;

namespace Corvaine.Game.Balance;

/// <summary>Hour by hour, what a simulated new player meets: open crimes per odds word, the next mission's chance, money per hour.</summary>
/// <remarks>
/// The player starts as a new character and plays minute by minute on expected values, with the rules' own win
/// chances, cooldowns, jail terms, training tables and health regeneration. At each moment it does the first of:
/// the next story mission when its chance is at least <see cref="BalanceReport.OpenChancePercent"/> and the health
/// allows (a lost attempt is retried; the chances of the attempts add up to the win); the one purchase (the next
/// piece of a slot's shop list whose requirements it meets, or a training of strength or intelligence) that raises the
/// next mission's odds most per money, when the purse holds it, otherwise it saves; the open crime with the best
/// expected money per health. It waits for health or the cooldown when none is possible, and spends no health while
/// it waits for the health of a mission it would play.
/// </remarks>
public sealed class ProgressionReport
{
    /// <summary>The odds words from the easiest to the hardest, as term keys.</summary>
    public static readonly IReadOnlyList<string> Words = ["tooEasy", "easy", "balanced", "hard", "tooHard"];

    private ProgressionReport(ProgressionHour start, IReadOnlyList<ProgressionHour> hours)
    {
        Start = start;
        Hours = hours;
    }

    /// <summary>What the new character sees before its first action (hour 0): no money earned, nothing bought or trained.</summary>
    public ProgressionHour Start { get; }

    /// <summary>The hours played, from the first.</summary>
    public IReadOnlyList<ProgressionHour> Hours { get; }

    /// <summary>Simulates <paramref name="hours"/> hours of play on the content under the tuning.</summary>
    /// <exception cref="InvalidOperationException">A training table is too short for a level the player reaches.</exception>
    public static ProgressionReport Compute(ContentSet content, GameManager gameManager, int hours)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(gameManager);
        ArgumentOutOfRangeException.ThrowIfNegative(hours);
        var simulation = new Simulation(content, gameManager);
        var start = simulation.Record(0);
        return new ProgressionReport(start, simulation.Run(hours));
    }

    /// <summary>The hours as a plain-text table.</summary>
    public string ToTable()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine("Progression of a simulated new player, hour by hour (expected values)");
        text.AppendLine("Open crimes per odds word: Easy+ = child's play, Easy, Even, Hard, Suicide");
        text.AppendLine(inv, $"{"Hour",4} {"Easy+",5} {"Easy",4} {"Even",4} {"Hard",4} {"Sui.",4} {"Story",5} {"Next mission",-24} {"Chance",6} {"Money/h",8} {"Purse",8} {"CP",6} {"Atk",4} {"Def",4} {"Str",5} {"Int",5} {"Crimes",6} {"Trn",3} {"Bribe",6} {"Reward",7}  Bought");
        foreach (var h in Hours.Prepend(Start))
        {
            text.AppendLine(inv,
                $"{h.hour,4} {h.openByWord["tooEasy"],5} {h.openByWord["easy"],4} {h.openByWord["balanced"],4} {h.openByWord["hard"],4} {h.openByWord["tooHard"],4} {h.storiesWon,5} {(h.nextStory.Length == 0 ? "-" : h.nextStory),-24} {h.nextStoryChance,6:0.0} {h.moneyThisHour,8:0} {h.money,8:0} {h.crimePoints,6:0} {h.attack,4} {h.defense,4} {h.strength,5:0.#} {h.intelligence,5:0.#} {h.crimes,6} {h.trainings,3} {h.bribe,6} {h.bestCrimeMoney,7:0}  {(h.boughtGear.Count == 0 ? "-" : string.Join(", ", h.boughtGear))}");
        }
        return text.ToString();
    }

    // The minute-by-minute play of one character.
    private sealed class Simulation
    {
        private readonly GameManager _gm;
        private readonly Player _player;
        private readonly List<ScriptableEnemy> _crimes;
        private readonly List<ScriptableStory> _stories;
        private readonly List<(int slot, List<EquipmentItem> items)> _shop = new();
        private readonly int[] _owned;
        private readonly List<string> _bought = new();
        private double _money;
        private double _health;
        private double _crimePoints;
        private double _storyProgress;
        private double _earned;
        private double _freeAt;
        private int _crimesDone;
        private int _trainings;

        public Simulation(ContentSet content, GameManager gameManager)
        {
            _gm = gameManager;
            _player = new Player(gameManager, content, null, null) { lastSucceedStoryNo = -1 };
            _crimes = content.Enemies.Definitions.OrderBy(e => e.rank).ThenBy(e => e.healthRequirement).ToList();
            _stories = content.Stories.Definitions.OrderBy(s => s.storyNo).ToList();
            var slots = _player.equipmentInfo;
            for (int slot = 0; slot < slots.Length; slot++)
            {
                var items = content.ShopListFor(slots[slot].requiredCategory)?.items.OfType<EquipmentItem>().ToList() ?? [];
                if (items.Count > 0)
                {
                    _shop.Add((slot, items));
                }
            }
            _owned = Enumerable.Repeat(-1, _shop.Count).ToArray();
            _money = gameManager.playerStartMoney;
            _health = _player.curHealth;
        }

        public List<ProgressionHour> Run(int hours)
        {
            var result = new List<ProgressionHour>();
            int minutesPerTick = Math.Max(1, (int)Math.Round(_gm.regenerationMinute));
            for (int minute = 0; minute < hours * 60; minute++)
            {
                if (minute > 0 && minute % minutesPerTick == 0)
                {
                    _health = Math.Min(_player.health, _health + _gm.regenerationHealth);
                }
                double now = minute * 60.0;
                while (now >= _freeAt && !SavesHealthForStory() && (PlayStory() || Purchase() || CommitCrime(now)))
                {
                }
                if ((minute + 1) % 60 == 0)
                {
                    result.Add(Record((minute + 1) / 60));
                }
            }
            return result;
        }

        private ScriptableStory? NextStory() => _stories.FirstOrDefault(s => s.storyNo == _player.lastSucceedStoryNo + 1);

        // A mission it would play waits for its health: nothing else spends health meanwhile.
        private bool SavesHealthForStory()
        {
            var story = NextStory();
            return story != null && _health < story.healthRequirement && _player.StorySuccessChance(story) >= BalanceReport.OpenChancePercent;
        }

        private bool PlayStory()
        {
            var story = NextStory();
            if (story == null || _health < story.healthRequirement)
            {
                return false;
            }
            float chance = _player.StorySuccessChance(story);
            if (chance < BalanceReport.OpenChancePercent)
            {
                return false;
            }
            _health -= story.healthRequirement;
            _storyProgress += chance / 100.0;
            if (_storyProgress >= 1 - 1e-9)
            {
                _storyProgress = 0;
                _player.lastSucceedStoryNo = story.storyNo;
                Earn(BalanceReport.MeanDraw(story.moneyMin, story.moneyMax), BalanceReport.MeanDraw(story.crimePointMin, story.crimePointMax));
            }
            return true;
        }

        // The purchase that raises the next mission's log-odds most per money; bought when the purse holds it.
        private bool Purchase()
        {
            var story = NextStory();
            if (story == null)
            {
                return false;
            }
            double before = LogOdds(story);
            Action? best = null;
            double bestPrice = 0;
            double bestGain = double.NegativeInfinity;
            void Consider(double price, double gain, Action apply)
            {
                if (price <= 0)
                {
                    price = 1;
                }
                double value = gain / price;
                if (best == null || value > bestGain || (value == bestGain && price < bestPrice))
                {
                    best = apply;
                    bestPrice = price;
                    bestGain = value;
                }
            }

            for (int s = 0; s < _shop.Count; s++)
            {
                var (slot, items) = _shop[s];
                int next = _owned[s] + 1;
                if (next >= items.Count || !items[next].CanUse(_player, -1))
                {
                    continue;
                }
                var old = _player.equipments[slot];
                var piece = items[next];
                double resale = _owned[s] >= 0 && items[_owned[s]].sellable ? items[_owned[s]].sellPrice : 0;
                _player.equipments[slot] = new Item(piece);
                double gain = LogOdds(story) - before;
                _player.equipments[slot] = old;
                int index = s;
                Consider(piece.buyPrice - resale, gain, () =>
                {
                    _player.equipments[slot] = new Item(piece);
                    _owned[index] = next;
                    _money -= piece.buyPrice - resale;
                    _bought.Add(piece.name);
                });
            }
            foreach (bool strength in new[] { true, false })
            {
                float stat = strength ? _player.strength : _player.intelligence;
                int level = Player.GetTrainLevel(stat);
                if (level >= _gm.trainGainRates.Count || level >= _gm.trainMoneyRates.Count || level >= _gm.trainHealthRates.Count)
                {
                    throw new InvalidOperationException("The training tables have no entry for level " + level + ".");
                }
                int gain = _gm.trainGainRates[level];
                int price = _gm.trainMoneyRates[level];
                int healthCost = _gm.trainHealthRates[level];
                if (_health < healthCost)
                {
                    continue;
                }
                AddStat(strength, gain);
                double oddsGain = LogOdds(story) - before;
                AddStat(strength, -gain);
                Consider(price, oddsGain, () =>
                {
                    AddStat(strength, gain);
                    _money -= price;
                    _health -= healthCost;
                    _trainings++;
                });
            }
            if (best == null || bestPrice > _money)
            {
                return false;
            }
            best();
            return true;
        }

        private void AddStat(bool strength, float gain)
        {
            if (strength)
            {
                _player._strength += gain;
            }
            else
            {
                _player._intelligence += gain;
            }
        }

        private double LogOdds(ScriptableStory story)
        {
            var scores = FightFormula.Scores(Fighter.Of(_player), Fighter.Of(story));
            return Math.Log(scores.playerScore) - Math.Log(scores.opponentScore);
        }

        private ScriptableEnemy? BestCrime(bool needHealth)
        {
            ScriptableEnemy? best = null;
            double bestRate = -1;
            foreach (var crime in _crimes)
            {
                if (crime.rank > _player.lastSucceedStoryNo || (needHealth && _health < crime.healthRequirement))
                {
                    continue;
                }
                double rate = _player.CommitCrimeSuccessChance(crime) / 100.0 * BalanceReport.MeanDraw(crime.moneyMin, crime.moneyMax) / Math.Max(1, crime.healthRequirement);
                if (rate > bestRate)
                {
                    best = crime;
                    bestRate = rate;
                }
            }
            return best;
        }

        private bool CommitCrime(double now)
        {
            var crime = BestCrime(needHealth: true);
            if (crime == null)
            {
                return false;
            }
            double chance = _player.CommitCrimeSuccessChance(crime) / 100.0;
            _health -= crime.healthRequirement;
            Earn(chance * BalanceReport.MeanDraw(crime.moneyMin, crime.moneyMax), chance * BalanceReport.MeanDraw(crime.crimePointMin, crime.crimePointMax));
            double jailChance = Math.Min(1.0, crime.jailRate / ((int)_player.playerGrade + 1) / 100.0);
            double jail = (1 - chance) * jailChance * _player.JailTerm(crime.jailSeconds).TotalSeconds;
            _freeAt = now + _player.CrimeCooldown(crime.attackPeriod).TotalSeconds + jail;
            _crimesDone++;
            return true;
        }

        private void Earn(double money, double crimePoints)
        {
            _money += money;
            _earned += money;
            _crimePoints += crimePoints;
            _player.crimePoints = (int)_crimePoints;
            _player.CheckGrade();
        }

        public ProgressionHour Record(int hour)
        {
            var words = Words.ToDictionary(w => w, _ => 0);
            foreach (var crime in _crimes.Where(c => c.rank <= _player.lastSucceedStoryNo))
            {
                string word = DifficultyWord.For(_player.CommitCrimeSuccessChance(crime));
                if (words.TryGetValue(word, out int count))
                {
                    words[word] = count + 1;
                }
            }
            var story = NextStory();
            var best = BestCrime(needHealth: false);
            int bribe = 0;
            if (best != null)
            {
                _player.jailFinishTime = _gm.ServerTime + _player.JailTerm(best.jailSeconds);
                bribe = Math.Max(0, _player.GetBribeMoney());
                _player.jailFinishTime = DateTime.MinValue;
            }
            var row = new ProgressionHour(hour, words, story?.name ?? "", story == null ? -1 : _player.StorySuccessChance(story),
                _player.lastSucceedStoryNo, _earned, _money, _crimePoints, _player.attack, _player.defense, _player.strength, _player.intelligence, bribe,
                best == null ? 0 : BalanceReport.MeanDraw(best.moneyMin, best.moneyMax), _crimesDone, _trainings, _bought.ToList());
            _earned = 0;
            _crimesDone = 0;
            _trainings = 0;
            _bought.Clear();
            return row;
        }
    }
}
