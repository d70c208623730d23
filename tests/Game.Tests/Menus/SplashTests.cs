using CityFare.Game.Scenes;
using CityFare.Game.Screens;
using CityFare.Game.State;
using CityFare.Kit.Ads;
using CityFare.Kit.Analytics;
using CityFare.Kit.CrossPromo;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.Menus;

public sealed class SplashTests
{
    [Fact]
    public void First_launch_writes_the_defaults_and_the_main_menu_follows_two_seconds_later()
    {
        using var rig = new MenuRig();
        rig.Start();
        rig.Host.RunFrame();

        Assert.Equal(SplashScene.Name, rig.ActiveScene);
        Assert.Equal(1, rig.Pref(SplashScript.FirstPlayKey));
        Assert.Equal(1, Constants.IsSoundOn());
        Assert.Equal(1, Constants.IsMusicOn());

        rig.Host.RunSeconds(1.9);
        Assert.Equal(SplashScene.Name, rig.ActiveScene);
        rig.Host.RunSeconds(0.15);
        Assert.Equal(SceneNames.MainMenu, rig.ActiveScene);
        rig.Host.RunFrame();
        Assert.True(rig.Menus._mainmenuScreen!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_later_launch_keeps_the_players_switches(int firstPlay)
    {
        using var rig = new MenuRig(prefs: p =>
        {
            p.SetInt(SplashScript.FirstPlayKey, firstPlay);
            p.SetInt(Constants.MusicKey, 0);
        });
        rig.Start();
        rig.Host.RunFrame();

        Assert.Equal(firstPlay, rig.Pref(SplashScript.FirstPlayKey));
        Assert.Equal(0, Constants.IsMusicOn());
        Assert.False(rig.Engine.Preferences.HasKey(Constants.SoundKey));
    }

    [Fact]
    public void Input_during_the_splash_does_not_skip_it()
    {
        using var rig = new MenuRig();
        rig.Start();
        for (var i = 0; i < 20; i++)
        {
            rig.PressKey(Platform.Input.Key.Enter);
            rig.PressKey(Platform.Input.Key.Escape);
        }
        Assert.Equal(SplashScene.Name, rig.ActiveScene);
    }

    [Fact]
    public void The_kit_and_the_sound_controller_of_the_splash_live_on_in_the_menu()
    {
        using var rig = new MenuRig();
        rig.Start();
        rig.Host.RunFrame();
        var sound = SoundController.instance;
        var ads = RkAdsManager.Instance;
        Assert.NotNull(sound);

        Assert.True(rig.Host.RunUntil(() => rig.ActiveScene == SceneNames.MainMenu, 3));
        rig.Host.RunFrame();

        Assert.Same(sound, SoundController.instance);
        Assert.False(sound!.SceneObject.IsDestroyed);
        Assert.Same(ads, RkAdsManager.Instance);
        Assert.False(ads.SceneObject.IsDestroyed);
        Assert.False(RkAnalyticsManager.Instance.SceneObject.IsDestroyed);
        Assert.NotNull(CrossPromoClientController.Instance);
        Assert.Single(rig.Engine.FindObjectsOfType<SoundController>());
        Assert.Same(sound.bgMainMenu, sound.audioSourceBG!.Clip);
        Assert.True(sound.audioSourceBG.IsPlaying);
    }

    [Fact]
    public void The_splash_asks_for_every_picture_of_the_menu_to_be_on_the_GPU_before_the_switch()
    {
        using var rig = MenuRig.AtMainMenu();
        var ui = UiSystem.Of(rig.Engine);
        var wanted = rig.Engine.FindObjectsOfType<UiImage>(includeInactive: true)
            .Where(i => i.SceneObject.Scene.Name == SceneNames.MainMenu)
            .SelectMany(i => new[] { i.Sprite, i.OverrideSprite })
            .OfType<Sprite>()
            .Select(s => s.Texture)
            .ToHashSet();
        Assert.NotEmpty(wanted);

        // The splash starts getting the menu ready on a worker after its first frame; headless time runs
        // faster than that worker, so it is waited for here (generously: a slow machine only waits longer).
        var asked = new HashSet<Texture>();
        var complete = SpinWait.SpinUntil(() =>
        {
            while (ui.TryTakePrefetch(out var texture))
            {
                Assert.True(asked.Add(texture), "a picture was asked for twice");
            }
            return wanted.IsSubsetOf(asked);
        }, TimeSpan.FromSeconds(60));

        Assert.True(complete, $"{wanted.Count(t => !asked.Contains(t))} of the menu's {wanted.Count} pictures were not asked for");
    }
}
