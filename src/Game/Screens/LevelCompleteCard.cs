using System.Globalization;
using System.Numerics;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// The level-complete dialog's reward: the level's fares and its bonus count up one after the
/// other, then the earned stars pop in one by one. It runs on real time, since the level is
/// frozen under the dialog.
/// </summary>
public sealed class LevelCompleteCard : Component
{
    /// <summary>Seconds each figure takes to count up.</summary>
    public const float CountSeconds = 0.6f;

    /// <summary>Seconds between two stars popping in.</summary>
    public const float StarSeconds = 0.25f;

    /// <summary>The gold stars, first to third; each shows once it is earned and its turn has come.</summary>
    public UiRect[] stars = [];

    public UiText? fareText;

    public UiText? bonusText;

    private int _stars;
    private int _fare;
    private int _bonus;
    private float _elapsed;

    /// <summary>Stars earned, as last shown.</summary>
    public int Stars => _stars;

    /// <summary>Starts the count-up of <paramref name="fare"/> and <paramref name="bonus"/> cash and the <paramref name="earned"/> stars.</summary>
    public void Show(int earned, int fare, int bonus)
    {
        _stars = Math.Clamp(earned, 0, stars.Length);
        _fare = Math.Max(0, fare);
        _bonus = Math.Max(0, bonus);
        _elapsed = 0f;
        Apply();
    }

    /// <summary>Jumps to the end of the count-up.</summary>
    public void Finish()
    {
        _elapsed = 2 * CountSeconds + StarSeconds * (stars.Length + 1);
        Apply();
    }

    protected override void OnFrame()
    {
        if (_elapsed > 2 * CountSeconds + StarSeconds * (stars.Length + 1))
        {
            return;
        }
        _elapsed += Engine.Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        Write(fareText, Counted(_fare, _elapsed));
        Write(bonusText, Counted(_bonus, _elapsed - CountSeconds));
        for (var i = 0; i < stars.Length; i++)
        {
            var since = _elapsed - 2 * CountSeconds - i * StarSeconds;
            var shown = i < _stars && since >= 0f;
            stars[i].SceneObject.SetActive(shown);
            if (shown)
            {
                // Pops from large down to its size.
                var t = Math.Clamp(since / StarSeconds, 0f, 1f);
                stars[i].Scale = new Vector2(1f + 0.4f * (1f - t) * (1f - t));
            }
        }
    }

    private static int Counted(int total, float since) =>
        since <= 0f ? 0 : since >= CountSeconds ? total : (int)MathF.Round(total * since / CountSeconds);

    private static void Write(UiText? label, int amount)
    {
        if (label is null)
        {
            return;
        }
        Span<char> text = stackalloc char[16];
        text[0] = '+';
        amount.TryFormat(text[1..], out var length, default, CultureInfo.InvariantCulture);
        text[length + 1] = '$';
        label.SetText(text[..(length + 2)]);
    }
}
