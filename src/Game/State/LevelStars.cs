using System.Globalization;

namespace CityFare.Game.State;

/// <summary>
/// The stars a completed level earns, 1 to 3 by the share of its play time still left, and the
/// best count kept per level index under index + "_Star_". Both modes share a level index's key,
/// so a count is written only when it beats the one stored.
/// </summary>
public static class LevelStars
{
    public const string KeySuffix = "_Star_";

    public const int Most = 3;

    /// <summary>Share of the play time left that earns three stars.</summary>
    public const float ThreeStarShare = 0.4f;

    /// <summary>Share of the play time left that earns two stars.</summary>
    public const float TwoStarShare = 0.2f;

    /// <summary>The stored key of a level's stars: the 0-based index in decimal, then "_Star_".</summary>
    public static string Key(int levelIndex) => levelIndex.ToString(CultureInfo.InvariantCulture) + KeySuffix;

    /// <summary>Stars for finishing with <paramref name="secondsLeft"/> of a <paramref name="playTime"/>-second level.</summary>
    public static int Rate(float secondsLeft, int playTime)
    {
        if (playTime <= 0)
        {
            return 1;
        }
        var share = secondsLeft / playTime;
        return share >= ThreeStarShare ? 3 : share >= TwoStarShare ? 2 : 1;
    }

    /// <summary>The best count stored for <paramref name="levelIndex"/>.</summary>
    public static int Best(int levelIndex) => StoredValues.Get(Key(levelIndex));

    /// <summary>Stores <paramref name="stars"/> when it beats the best so far; true when it did.</summary>
    public static bool Record(int levelIndex, int stars)
    {
        if (stars <= Best(levelIndex))
        {
            return false;
        }
        StoredValues.Set(Key(levelIndex), Math.Min(stars, Most));
        return true;
    }
}
