/*
 * Reads and writes cash, guns, level progress, mode and the chosen sword as integers in the stored
 * preferences. Calls go through StoredValues, so no state is held here and each read sees the last
 * write. With no engine running, reads give 0 and writes are lost.
 */
using System.Globalization;

namespace CityFare.Game.State;

/// <summary>Class-level operations over the stored preferences: the cash, and the keys the item shop uses.</summary>
public static class playerPrefz
{
    public const string OpenLevels = "OPENLEVELS";
    public const string CurrentLevel = "CURRENTLEVEL";
    public const string Mode = "MODE";
    public const string Once = "initOnce";
    public const string GUNS = "GUNS";
    public const string CASH = "CASH";
    public const string AllSwords = "AllSwords";
    public const string AllAxes = "AllAxes";
    public const string currentSword = "currentSword";
    public const string currentAxe = "currentAxe";

    /// <summary>
    /// Only zero or non-zero matters to gunIsUnlocked; lockThisGun writes 0.
    /// </summary>
    private const int UnlockedGunValue = 10;

    public static int getCash() => StoredValues.Get(CASH);

    public static void setCash(int cashi) => StoredValues.Set(CASH, cashi);

    /// <summary>Takes <paramref name="ded"/> from the cash; refuses, changing nothing, when the balance is smaller.</summary>
    public static bool deductCash(int ded)
    {
        var cash = getCash();
        // An exact balance is enough: with 50 in cash, taking 50 leaves 0 and returns true, while
        // taking 51 returns false and leaves 50.
        if (cash < ded)
        {
            return false;
        }
        setCash(cash - ded);
        return true;
    }

    public static void unlockThisGun(int i) => StoredValues.Set(GunKey(i), UnlockedGunValue);

    public static void lockThisGun(int i) => StoredValues.Set(GunKey(i), 0);

    public static bool gunIsUnlocked(int i) => StoredValues.Get(GunKey(i)) != 0;

    public static void setCurrentSword(int x) => StoredValues.Set(currentSword, x);

    public static int getCurrentSword() => StoredValues.Get(currentSword);

    /// <summary>The first time on a device: marks it, and opens one level at level one.</summary>
    public static void onceInADevice()
    {
        // The key's presence decides, not its value, so later calls leave the player's progress
        // alone.
        if (StoredValues.Has(Once))
        {
            return;
        }
        StoredValues.Set(Once, 100);
        setOpenLevels(1);
        setCurrentLevel(1);
    }

    public static void setOpenLevels(int num) => StoredValues.Set(OpenLevels, num);

    public static int getOpenLevels() => StoredValues.Get(OpenLevels);

    public static void setCurrentLevel(int num) => StoredValues.Set(CurrentLevel, num);

    /// <summary>
    /// Each mode has its own key: mode 2 uses "CURRENTLEVEL2", apart from the plain "CURRENTLEVEL"
    /// that the one-argument overload writes.
    /// </summary>
    public static void setCurrentLevel(int mode, int num) => StoredValues.Set(CurrentLevel + mode.ToString(CultureInfo.InvariantCulture), num);

    public static int getCurrentLevel(int mode) => StoredValues.Get(CurrentLevel + mode.ToString(CultureInfo.InvariantCulture));

    public static void setMode(int num) => StoredValues.Set(Mode, num);

    public static int getMode() => StoredValues.Get(Mode);

    /// <summary>
    /// Gun 3 is stored under "GUNS3"; changing this format would orphan the unlocks already stored.
    /// </summary>
    private static string GunKey(int i) => GUNS + i.ToString(CultureInfo.InvariantCulture);
}
