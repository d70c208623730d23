/*
 * Follows an alert from RkNativeAlert through the engine's INativeBridge to the NativeAlertDialog
 * it puts on screen. The menu tests check how the dialog takes focus and keys above another
 * screen; the others use a bare HeadlessHost to look at the popup objects and at
 * RkNativeAlertAndroid.nativePopup, the static slot holding the latest one. BridgeWithoutPlugin
 * replaces the bridge to make the creation of a popup fail.
 */
using CityFare.Game.Screens.RkNativePopup;
using CityFare.Game.Tests.Menus;
using CityFare.Kit.Ads;
using CityFare.Platform.Hosting;
using CityFare.Platform.Input;
using CityFare.Platform.Sdk.NativePopup;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.Screens;

public sealed class NativeAlertTests
{
    [Fact]
    public void No_video_to_show_brings_up_a_modal_alert_that_ok_closes()
    {
        using var rig = MenuRig.AtMainMenu();
        // With the rewarded placement no longer ready, asking to unlock a level has no video to
        // play and ends in the alert.
        rig.Fakes.Unity.Ready.Remove(MenuRig.UnityRewarded);
        rig.Click(rig.Menus._mainmenuScreen!, "PlayButton");
        var levels = rig.Menus._levelSelection!;

        rig.Click(levels, "Card/UnlockLevelButton");
        rig.Host.RunFrame();

        var dialog = Assert.Single(rig.Engine.FindObjectsOfType<NativeAlertDialog>());
        Assert.Equal(RkAdsManager.NoRewardedVideoMessage, dialog.Message);
        Assert.Equal(RkAdsManager.NoRewardedVideoMessage, dialog.SceneObject.FindChild("Card/Message")!.GetComponent<UiText>()!.Text);
        var ui = UiSystem.Of(rig.Engine);
        // This is what makes the alert modal: the level list is still active underneath, yet OK is
        // the only button that focus can reach.
        Assert.Equal([dialog.OkButton!], ui.FocusOrder());
        Assert.Same(dialog.OkButton, ui.FocusedButton);

        // Enter presses the focused button, so this relies on OK holding the focus as checked
        // above.
        rig.PressKey(Key.Enter);

        Assert.False(dialog.IsOpen);
        Assert.True(levels.ActiveInHierarchy);
    }

    [Fact]
    public void Escape_closes_the_alert_before_the_screen_under_it()
    {
        using var rig = MenuRig.AtMainMenu();
        rig.Click(rig.Menus._mainmenuScreen!, "SettingsButton");
        RkNativeAlert.showAlertBox("Hello");
        rig.Host.RunFrame();

        // Both the alert and the settings screen could take this key; one press must remove the
        // alert alone.
        rig.PressKey(Key.Escape);

        Assert.Empty(rig.Engine.FindObjectsOfType<NativeAlertDialog>());
        Assert.True(rig.Menus._settingsScreen!.ActiveInHierarchy);
    }

    [Fact]
    public void Each_alert_makes_a_new_popup_object_and_the_last_one_is_kept()
    {
        using var host = new HeadlessHost();
        host.LoadScene(Register(host, "Empty"));
        var bridge = (DesktopNativeBridge)NativeBridge.For(host.Engine);

        RkNativeAlert.showAlertBox("first");
        // The second alert goes through the service object instead of the static call; both ways
        // must reach the same bridge and the same slot.
        new RkNativeAlertService().showAlertBox("second");

        Assert.Equal(2, bridge.Popups.Count);
        Assert.Same(bridge.Popups[1], RkNativeAlertAndroid.nativePopup);
        Assert.Equal(["first", "second"], host.Engine.FindObjectsOfType<NativeAlertDialog>().Select(d => d.Message));
    }

    [Fact]
    public void A_phone_without_the_popup_plugin_logs_the_alert_and_carries_on()
    {
        using var host = new HeadlessHost();
        host.LoadScene(Register(host, "Empty"));
        RkNativeAlert.showAlertBox("kept");
        var kept = RkNativeAlertAndroid.nativePopup;
        // The current bridge is looked up before Set replaces it, so the wrapper forwards to the
        // real one and not to itself.
        host.Engine.Services.Set<INativeBridge>(new BridgeWithoutPlugin(NativeBridge.For(host.Engine)));

        RkNativeAlert.showAlertBox("lost");

        // A failed alert must leave the slot on the earlier popup, and the single dialog counted
        // below is the one for "kept".
        Assert.Same(kept, RkNativeAlertAndroid.nativePopup);
        // One log line has to carry both the reason and the alert's own text, so the message can
        // still be read there.
        Assert.Contains(host.LogLines, l => l.Text.Contains("native popup plugin is missing", StringComparison.Ordinal) && l.Text.Contains("lost", StringComparison.Ordinal));
        Assert.Single(host.Engine.FindObjectsOfType<NativeAlertDialog>());
    }

    [Fact]
    public void The_example_button_shows_its_test_message()
    {
        using var host = new HeadlessHost();
        RkNativePopup_Example? example = null;
        host.Engine.Scenes.Register("Example", _ => example = host.Engine.CreateObject("Example").AddComponent<RkNativePopup_Example>());
        host.LoadScene("Example");

        example!.showPopup();

        Assert.Equal(RkNativePopup_Example.TestMessage, Assert.Single(host.Engine.FindObjectsOfType<NativeAlertDialog>()).Message);
    }

    /// <summary>
    /// Registers a scene that builds nothing and hands back its name, so the call can sit inside
    /// LoadScene.
    /// </summary>
    private static string Register(HeadlessHost host, string name)
    {
        host.Engine.Scenes.Register(name, _ => { });
        return name;
    }

    /// <summary>The phone's classes with the popup plugin left out.</summary>
    private sealed class BridgeWithoutPlugin(INativeBridge phone) : INativeBridge
    {
        public INativeObject? GetStaticObject(string className, string fieldName) => phone.GetStaticObject(className, fieldName);

        /// <summary>
        /// Null for this one class is how the caller learns that the plugin is absent; every other
        /// lookup still reaches the real bridge, so nothing else fails first.
        /// </summary>
        public INativeObject? NewObject(string className) => className == NativeClassNames.NativePopup ? null : phone.NewObject(className);
    }
}
