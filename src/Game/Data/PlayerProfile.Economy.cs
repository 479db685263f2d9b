using Rampart.Engine.Logging;

namespace Rampart.Game.Data;

// Stamina and its regeneration over real time, gold and diamonds, the player level, the daily cycle,
// the rewarded-video allowance and the tutorial steps played.
public partial class PlayerProfile
{
    /// <summary>The stamina period in seconds (one point per period).</summary>
    public int StaminaPeriodInSeconds => Catalogue.StaminaPeriodInSeconds;

    private int MinutesToGainStamina => Catalogue.MinutesToGainStamina;

    // ---- Stamina --------------------------------------------------------------------------------

    /// <summary>
    /// Run every frame. Below the maximum, the whole seconds since the last tick count down to the next
    /// point and pay every full period since; at or above it the countdown stays a full period and the
    /// time does not count. When the clock has gone back, the reference moves back with it (nothing is
    /// gained or lost), so regeneration goes on from the new time instead of waiting for the old one.
    /// </summary>
    public void ComputeStamina()
    {
        ComputeMaxStamina();
        var period = StaminaPeriodInSeconds;
        var now = UtcNow();
        if (_currentStamina < _maxStamina)
        {
            var seconds = Math.Floor((now - _lastDateTime).TotalSeconds);
            var elapsed = (long)Math.Clamp(seconds, int.MinValue, int.MaxValue);
            if (elapsed < 0)
            {
                _lastDateTime = now;
            }
            else if (elapsed > 0)
            {
                long c = _cooldownToGainStaminaInSeconds, e, bonus;
                if (elapsed < c)
                {
                    _cooldownToGainStaminaInSeconds = (int)(c - elapsed);
                    e = elapsed;
                    bonus = 0;
                }
                else
                {
                    e = elapsed - c;
                    bonus = 1;
                    _cooldownToGainStaminaInSeconds = (int)(period - e % period);
                }
                var gained = bonus + e / 60 / MinutesToGainStamina;
                _currentStamina = (int)Math.Min(_maxStamina, _currentStamina + gained);
                // Only the whole seconds counted are used up; the fraction left counts toward the next tick.
                _lastDateTime = seconds > int.MaxValue ? now : _lastDateTime.AddSeconds(elapsed);
            }
        }
        else
        {
            // A full bar does not regenerate: the reference follows the clock, so the time spent full is
            // not paid out as stamina once some is spent.
            _cooldownToGainStaminaInSeconds = period;
            _lastDateTime = now;
        }
        if (_cooldownToGainStaminaInSeconds == 0)
        {
            _lastDateTime = now;
            _cooldownToGainStaminaInSeconds = period;
        }
    }

    private void ComputeMaxStamina() =>
        _maxStamina = 100 + (int)(Catalogue.GameConfig.MaxStaminaFactorByPlayerLevel * (_playerLevel - 1));

    /// <summary>Adds stamina (negative to spend). From a full bar the countdown restarts; the sum stays between 0 and <see cref="ProfileLimits.CurrencyCeiling"/>.</summary>
    public void AddStamina(int increment)
    {
        if (_currentStamina == _maxStamina) _cooldownToGainStaminaInSeconds = StaminaPeriodInSeconds;
        _currentStamina = ProfileLimits.AddCurrency(_currentStamina, increment);
    }

    // ---- Currencies -----------------------------------------------------------------------------

    /// <summary>Adds gold (negative to pay), then tells the listeners, who see the new amount. Not saved.</summary>
    public void AddGold(int increment)
    {
        _gold = ProfileLimits.AddCurrency(_gold, increment);
        _onGoldValueChange?.Invoke();
    }

    public void AddListenerOnGoldValueChange(Action listener) => _onGoldValueChange += listener;

    /// <summary>Removes a gold listener; a scene that leaves removes what it added.</summary>
    public void RemoveListenerOnGoldValueChange(Action listener) => _onGoldValueChange -= listener;

    /// <summary>Adds diamonds, then saves.</summary>
    public void AddDiamond(int increment)
    {
        _diamond = ProfileLimits.AddCurrency(_diamond, increment);
        SavePlayerData();
    }

    // ---- Offers of the hub ----------------------------------------------------------------------

    /// <summary>Gold for one rewarded video at the current level.</summary>
    public int GoldGainedWithVideo => Catalogue.GameConfig.BasicGoldGainedWithVideo + _playerLevel * Catalogue.GameConfig.GoldGainedWithVideoByPlayerLevel;

    /// <summary>Gold bought with diamonds at the current level.</summary>
    public int GoldGainedWithDiamond => Catalogue.GameConfig.BasicGoldGainedWitDiamond + _playerLevel * Catalogue.GameConfig.GoldGainedWithDiamondByPlayerLevel;

    /// <summary>Stamina for one rewarded video at the current level.</summary>
    public int StaminaGainedWithVideo => (int)MathF.Ceiling(Catalogue.GameConfig.StaminaGainedWithVideoByPlayerLevel * _playerLevel + Catalogue.GameConfig.BasicStaminaGainedWithVideo);

    /// <summary>Stamina bought with diamonds at the current level.</summary>
    public int StaminaGainedWithDiamond => Catalogue.GameConfig.BasicStaminaGainedWithDiamond + _playerLevel * Catalogue.GameConfig.StaminaGainedWithDiamondByPlayerLevel;

    /// <summary>Diamonds for one rewarded video at the current level.</summary>
    public int DiamondGainedWithVideo => (int)MathF.Ceiling(Catalogue.GameConfig.DiamondGainedWithVideoByPlayerLevel * _playerLevel + Catalogue.GameConfig.BasicDiamondGainedWithVideo);

    /// <summary>The diamond price of the gold offer.</summary>
    public int DiamondPriceForGold => (int)MathF.Round(Catalogue.GameConfig.DiamondNecessaryForGold);

    /// <summary>The diamond price of the stamina offer.</summary>
    public int DiamondPriceForStamina => (int)MathF.Round(Catalogue.GameConfig.DiamondNecessaryForStamina);

    /// <summary>Pays the diamonds of the gold offer and adds the gold, then saves once, so the save holds both sides. False (nothing changes) when the diamonds do not suffice.</summary>
    public bool SpendDiamondForGold()
    {
        var price = DiamondPriceForGold;
        if (_diamond < price) return false;
        _diamond -= price;
        AddGold(GoldGainedWithDiamond);
        SavePlayerData();
        return true;
    }

    /// <summary>Pays the diamonds of the stamina offer and adds the stamina, then saves once. False (nothing changes) when the diamonds do not suffice.</summary>
    public bool SpendDiamondForStamina()
    {
        var price = DiamondPriceForStamina;
        if (_diamond < price) return false;
        _diamond -= price;
        AddStamina(StaminaGainedWithDiamond);
        SavePlayerData();
        return true;
    }

    /// <summary>A rewarded video watched for gold: one video less today and the gold. Not saved. False when no video is left today.</summary>
    public bool AdsWatchedForGold()
    {
        if (_quantityAdsVideoWatched <= 0) return false;
        _quantityAdsVideoWatched--;
        AddGold(GoldGainedWithVideo);
        return true;
    }

    /// <summary>A rewarded video watched for stamina. Not saved. False when no video is left today.</summary>
    public bool AdsWatchedForStamina()
    {
        if (_quantityAdsVideoWatched <= 0) return false;
        _quantityAdsVideoWatched--;
        AddStamina(StaminaGainedWithVideo);
        return true;
    }

    /// <summary>A rewarded video watched for diamonds, then saved. False when no video is left today.</summary>
    public bool AdsWatchedForDiamond()
    {
        if (_quantityAdsVideoWatched <= 0) return false;
        _quantityAdsVideoWatched--;
        _diamond = ProfileLimits.AddCurrency(_diamond, DiamondGainedWithVideo);
        SavePlayerData();
        return true;
    }

    // ---- Player level ---------------------------------------------------------------------------

    /// <summary>
    /// The experience totals of the current level: need(b) = F × b + truncate(C × b³) summed over
    /// b = 1..L reaches level L + 1; the sum to L − 1 reached level L. Totals stop at the largest int.
    /// </summary>
    private void ComputePlayerExperience()
    {
        _playerExperienceToLevelUp = 0;
        if (_playerLevel == 1) _previousPlayerExperienceToLevelUp = 0;
        if (_playerLevel < 1) return;
        long f = Catalogue.GameConfig.ExperienceNecessaryFactorToLevelUp, c = Catalogue.GameConfig.LevelFactorForExperienceNecessaryToLevelUp;
        long sum = 0;
        for (long b = 1; b <= _playerLevel; b++)
        {
            sum += f * b + (long)(c * MathF.Pow(b, 3));
            var capped = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
            _playerExperienceToLevelUp = capped;
            if (b == _playerLevel - 1) _previousPlayerExperienceToLevelUp = capped;
            if (sum >= int.MaxValue)
            {
                // Past this the totals cannot grow; a level this high only comes from a damaged profile.
                if (b < _playerLevel - 1) _previousPlayerExperienceToLevelUp = capped;
                break;
            }
        }
    }

    /// <summary>Adds experience; reaching the next total gains one level (at most one per call).</summary>
    public void AddPlayerExperience(int increment)
    {
        _playerExperience = (int)Math.Clamp((long)_playerExperience + increment, int.MinValue, int.MaxValue);
        if (_playerExperience >= _playerExperienceToLevelUp && _playerLevel < Limits.MaxPlayerLevel)
        {
            _playerLevel++;
            ComputePlayerExperience();
        }
    }

    /// <summary>The progress within the current level, from 0 toward 1.</summary>
    public float PlayerExperienceRatio
    {
        get
        {
            var span = _playerExperienceToLevelUp - _previousPlayerExperienceToLevelUp;
            return span == 0 ? 0 : (float)(_playerExperience - _previousPlayerExperienceToLevelUp) / span;
        }
    }

    /// <summary>Changes the level by <paramref name="increment"/> and the experience by 100 per level crossed (never below level 1).</summary>
    public void AddPlayerLevel(int increment)
    {
        long from = _playerLevel, to = from + increment, change = 0;
        if (to > from) change = 100 * SumOfRange(from, to - 1);
        // Only the levels actually given up count: the level stops at 1, and so does the sum (levels 0 and
        // below would give experience back for lowering the level further), as for a hero.
        else if (to < from) change = -100 * SumOfRange(Math.Max(to, 1), from - 1);
        _playerExperience = (int)Math.Clamp(_playerExperience + change, int.MinValue, int.MaxValue);
        _playerLevel = (int)Math.Clamp(Math.Max(to, 1), 1, int.MaxValue);
        ComputePlayerExperience();
    }

    private static long SumOfRange(long first, long last) => (first + last) * (last - first + 1) / 2;

    // ---- Daily cycle ----------------------------------------------------------------------------

    /// <summary>
    /// Once per profile load: when the calendar day (UTC) is later than that of the last save or tick,
    /// the day's kills, claims and counters restart and the videos allowance refills. Nothing is saved.
    /// </summary>
    public void CheckIfADayHasPassed()
    {
        var now = UtcNow();
        if (now.Date <= _lastDateTime.Date) return;
        foreach (var enemy in _enemiesData) enemy.ResetNumberKilledToday();
        ResetDailyRewardsClaimed();
        ResetDailyMissionsProgression();
        _quantityAdsVideoWatched = Catalogue.GameConfig.LimitQuantityAdsVideoWatched;
    }

    private void ResetDailyRewardsClaimed()
    {
        if (_rewardsClaimed == null) return;
        _rewardsClaimed.CompleteQuestsDaily = false;
        _rewardsClaimed.HeroLevelToGainDaily = false;
        _rewardsClaimed.EnemiesToKillDaily = false;
        _rewardsClaimed.GoldAmassingDaily = false;
        _rewardsClaimed.SpellsToUseDaily = false;
        _rewardsClaimed.ConnectDuringTheDayDaily = false;
        _rewardsClaimed.AchieveAllDailyMissions = false;
    }

    private void ResetDailyMissionsProgression()
    {
        _questsCompletedDaily = 0;
        _enemiesKilledDaily = 0;
        _goldAmassedDaily = 0;
        _spellsUsedDaily = 0;
        _heroLevelGainedDaily = 0;
    }

    public bool QuestsCompletedDailyCompleted() => _questsCompletedDaily >= Catalogue.MissionConfig.CompleteQuestDaily.Goal;
    public bool EnemiesKilledDailyCompleted() => _enemiesKilledDaily >= Catalogue.MissionConfig.EnemiesToKillDaily.Goal;
    public bool GoldAmassedDailyCompleted() => _goldAmassedDaily >= (long)Catalogue.MissionConfig.GoldToAmassByPlayerLevel * _playerLevel;
    public bool SpellUsedDailyCompleted() => _spellsUsedDaily >= Catalogue.MissionConfig.SpellsToUseDaily.Goal;
    public bool HeroLevelGainedDailyCompleted() => _heroLevelGainedDaily >= Catalogue.MissionConfig.HeroLevelToGainDaily.Goal;

    /// <summary>The daily missions done today: playing today always counts, plus each of the five goals reached (1 to 6).</summary>
    public int GetDailyMissionsCompleted()
    {
        var done = 1;
        if (QuestsCompletedDailyCompleted()) done++;
        if (EnemiesKilledDailyCompleted()) done++;
        if (GoldAmassedDailyCompleted()) done++;
        if (SpellUsedDailyCompleted()) done++;
        if (HeroLevelGainedDailyCompleted()) done++;
        return done;
    }

    // ---- Other counters -------------------------------------------------------------------------

    public void AddQuantityAdsVideoWatched(int increment) => _quantityAdsVideoWatched = ProfileLimits.AddCurrency(_quantityAdsVideoWatched, increment);

    /// <summary>Records a tutorial step as played; a step already recorded is logged and left alone.</summary>
    public void AddTutoPartsPlayed(int tutoPartsPlayed)
    {
        _tutoPartsPlayed ??= new List<int>();
        if (_tutoPartsPlayed.Contains(tutoPartsPlayed))
        {
            Log.Warning("Weird, you try to add a tutoPartsPlayed already added.");
            return;
        }
        _tutoPartsPlayed.Add(tutoPartsPlayed);
    }

    public void AddTutoPartsPlayed(List<int> tutoPartsPlayed)
    {
        foreach (var part in tutoPartsPlayed) AddTutoPartsPlayed(part);
    }
}
