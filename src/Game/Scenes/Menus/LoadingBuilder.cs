/*
 * Builds a cover without buttons or a back handler; its dimmer catches clicks meant for whatever
 * lies below, and it is returned hidden, for the caller to activate.
 */
using System.Numerics;
using CityFare.Game.Scenes.Art;
using CityFare.Platform.Engine;

namespace CityFare.Game.Scenes.Menus;

/// <summary>The cover shown while the level scene loads: the city, a taxi and "Loading…".</summary>
internal static class LoadingBuilder
{
    public static SceneObject Build(SceneObject canvas)
    {
        var screen = MenuUi.Stretch(canvas, "LoadingImage");
        MenuUi.Backdrop(screen);
        MenuUi.Dimmer(screen, MenuPalette.Night.WithAlpha(0.6f));
        MenuUi.Icon(screen, "Taxi", TaxiArt.Of(2), new Vector2(0f, 40f), new Vector2(440f, 220f));
        MenuUi.Title(screen, "Loading…", new Vector2(0f, -120f), 48f, MenuPalette.Yellow);
        // The 25 seconds are written out by hand, as in HelpBuilder's goal text.
        MenuUi.Label(screen, "Tip", "Tip: grab the clocks on the road for 25 more seconds.", 24f, MenuPalette.Muted, new Vector2(0f, -180f), new Vector2(900f, 32f));
        screen.SetActive(false);
        return screen;
    }
}
