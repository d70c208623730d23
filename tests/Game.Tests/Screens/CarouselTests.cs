/*
 * Drives VehicalSelectionController from the player's side: OpenGarage clicks through from the
 * main menu, the tests press arrows by object name, and Pos compares each vehicle with the left,
 * centre and right markers. A slide needs time, so a position check after an arrow click first
 * runs the host for longer than vehicalMovingSpeed, while the index and the buttons are checked
 * without that wait. The single-vehicle case builds its own small scene on a HeadlessHost.
 */
using System.Numerics;
using CityFare.Game.Screens;
using CityFare.Game.Tests.Menus;
using CityFare.Platform.Engine;
using CityFare.Platform.Hosting;

namespace CityFare.Game.Tests.Screens;

public sealed class CarouselTests
{
    [Fact]
    public void The_garage_opens_on_the_chosen_taxi_with_the_rest_parked_right()
    {
        using var rig = MenuRig.AtMainMenu();
        var garage = OpenGarage(rig);

        // Taxi 0 is expected on the centre marker and all the others together on the right one; no
        // time is run first, so opening has to place them at once.
        AssertLayout(garage, centred: 0);
        // At index 0 there is no left neighbour to go back to, so only the next arrow shows.
        Assert.False(garage.backBtn!.ActiveSelf);
        Assert.True(garage.nextBtn!.ActiveSelf);
        Assert.True(garage.SelectedBtn!.ActiveSelf);
        Assert.False(garage.SelectBtn!.ActiveSelf);
    }

    [Fact]
    public void Next_slides_the_neighbour_into_the_centre_and_hides_at_the_end()
    {
        using var rig = MenuRig.AtMainMenu();
        var garage = OpenGarage(rig);

        rig.Click(garage.SceneObject, "NextArrow");
        // The buttons are checked before the test runs any slide time, so they must follow the new
        // index and not the end of the movement.
        Assert.True(garage.backBtn!.ActiveSelf);
        Assert.True(garage.SelectBtn!.ActiveSelf);
        Assert.False(garage.SelectedBtn!.ActiveSelf);
        // With the first click this makes three, 0 to 3, with no wait between them: later slides
        // start while earlier ones may still be moving, and every taxi must still end on its
        // marker.
        rig.Click(garage.SceneObject, "NextArrow");
        rig.Click(garage.SceneObject, "NextArrow");
        // The extra 0.05 seconds carries the last slide past its end; the positions below are
        // compared for exact equality.
        rig.Host.RunSeconds(garage.vehicalMovingSpeed + 0.05);

        Assert.Equal(3, garage.vehicalIndex);
        Assert.False(garage.nextBtn!.ActiveSelf);
        Assert.Equal(Pos(garage.centerPos), Pos(garage.vehicals[3]));
        Assert.Equal(Pos(garage.leftPos), Pos(garage.vehicals[2]));
        // Browsing is not choosing: selectedVehical stays 0 until SelectButton is clicked.
        Assert.Equal(0, garage.selectedVehical);
    }

    [Fact]
    public void The_chosen_taxi_is_centred_again_when_the_garage_reopens()
    {
        using var rig = MenuRig.AtMainMenu();
        var garage = OpenGarage(rig);
        for (var i = 0; i < 3; i++)
        {
            rig.Click(garage.SceneObject, "NextArrow");
        }
        rig.Click(garage.SceneObject, "SelectButton");
        Assert.Equal(3, garage.selectedVehical);

        rig.PressKey(Platform.Input.Key.Escape);
        Assert.False(garage.SceneObject.ActiveSelf);
        // Time passes with the garage closed, so the layout checked after reopening, again without
        // a wait, comes from the opening itself.
        rig.Host.RunSeconds(1);
        OpenGarage(rig);

        AssertLayout(garage, centred: 3);
        Assert.True(garage.backBtn!.ActiveSelf);
        Assert.False(garage.nextBtn!.ActiveSelf);
        Assert.True(garage.SelectedBtn!.ActiveSelf);
    }

    [Fact]
    public void Back_mirrors_next_and_the_choice_shows_when_its_taxi_comes_back()
    {
        using var rig = MenuRig.AtMainMenu();
        var garage = OpenGarage(rig);
        rig.Click(garage.SceneObject, "NextArrow");
        // Back is clicked straight after next, so it has to turn round a slide that has only
        // begun: taxi 0 returns to the centre and taxi 1 to the right.
        rig.Click(garage.SceneObject, "BackArrow");
        rig.Host.RunSeconds(garage.vehicalMovingSpeed + 0.05);

        Assert.Equal(0, garage.vehicalIndex);
        Assert.False(garage.backBtn!.ActiveSelf);
        Assert.True(garage.nextBtn!.ActiveSelf);
        // The index equals selectedVehical again, which brings the selected mark back in place of
        // the select button.
        Assert.True(garage.SelectedBtn!.ActiveSelf);
        Assert.Equal(Pos(garage.centerPos), Pos(garage.vehicals[0]));
        Assert.Equal(Pos(garage.rightPos), Pos(garage.vehicals[1]));
    }

    [Fact]
    public void Choose_level_leaves_the_garage_for_the_level_list()
    {
        using var rig = MenuRig.AtMainMenu();
        var garage = OpenGarage(rig);

        rig.Click(garage.SceneObject, "ChooseLevelButton");

        Assert.False(garage.SceneObject.ActiveSelf);
        Assert.True(rig.Menus._levelSelection!.ActiveInHierarchy);
    }

    [Fact]
    public void With_one_vehicle_no_arrow_ever_shows()
    {
        using var host = new HeadlessHost();
        // Filled by the scene builder, which runs inside LoadScene; it is null until then.
        VehicalSelectionController? carousel = null;
        host.Engine.Scenes.Register("Carousel", _ =>
        {
            var screen = host.Engine.CreateObject("Carousel");
            var only = screen.CreateChild("Only");
            carousel = screen.AddComponent<VehicalSelectionController>(c =>
            {
                c.vehicals = [only];
                c.backBtn = screen.CreateChild("Back");
                c.nextBtn = screen.CreateChild("Next");
                c.SelectBtn = screen.CreateChild("Select");
                c.SelectedBtn = screen.CreateChild("Selected");
                c.leftPos = screen.CreateChild("Left");
                c.centerPos = screen.CreateChild("Centre");
                c.rightPos = screen.CreateChild("Right");
            });
            PlaceMarkers(carousel);
        });
        host.LoadScene("Carousel");
        host.RunFrame();

        Assert.False(carousel!.backBtn!.ActiveSelf);
        Assert.False(carousel.nextBtn!.ActiveSelf);
        // The arrows are hidden, so their handlers are called directly: with one vehicle index 0
        // is both ends, and neither call may move it.
        carousel.nextBtnClick();
        carousel.backBtnClick();
        host.RunSeconds(1);

        Assert.False(carousel.backBtn.ActiveSelf);
        Assert.False(carousel.nextBtn.ActiveSelf);
        Assert.Equal(0, carousel.vehicalIndex);
        Assert.Equal(Pos(carousel.centerPos), Pos(carousel.vehicals[0]));
    }

    /// <summary>
    /// Sets the side markers 10 units either side and leaves the centre where it is. If all three
    /// shared one point, a vehicle sent to the wrong marker would still pass the position check.
    /// </summary>
    private static void PlaceMarkers(VehicalSelectionController c)
    {
        c.leftPos!.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        c.rightPos!.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
    }

    /// <summary>
    /// Needs the main menu showing, since it clicks a button there. The assertion stops a test
    /// early if the click did not bring the garage up.
    /// </summary>
    private static VehicalSelectionController OpenGarage(MenuRig rig)
    {
        rig.Click(rig.Menus._mainmenuScreen!, "GarageButton");
        var garage = rig.Engine.FindObjectOfType<VehicalSelectionController>()!;
        Assert.True(garage.SceneObject.ActiveInHierarchy);
        return garage;
    }

    private static void AssertLayout(VehicalSelectionController garage, int centred)
    {
        Assert.Equal(centred, garage.vehicalIndex);
        for (var i = 0; i < garage.vehicals.Length; i++)
        {
            // With centred 1 and four taxis, taxi 0 belongs on the left, 1 in the centre, and 2
            // and 3 both on the right.
            var marker = i < centred ? garage.leftPos : i == centred ? garage.centerPos : garage.rightPos;
            Assert.Equal(Pos(marker), Pos(garage.vehicals[i]));
        }
    }

    /// <summary>
    /// A missing marker or vehicle throws here and fails the test.
    /// </summary>
    private static Vector3 Pos(SceneObject? obj) => obj!.Transform.LocalPosition;
}
