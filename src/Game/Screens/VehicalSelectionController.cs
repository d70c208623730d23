using CityFare.Game.State;
using CityFare.Platform.Engine;
using CityFare.Platform.UI;

namespace CityFare.Game.Screens;

/// <summary>
/// A carousel of vehicles: the centred one in the middle, those before it parked left, those
/// after it parked right. The arrows slide the neighbour into the centre; select marks the
/// centred vehicle as chosen, and the choice is kept for the next run (the shop opens on it).
/// </summary>
public sealed class VehicalSelectionController : Component
{
    public SceneObject[] vehicals = [];
    public SceneObject? backBtn;
    public SceneObject? nextBtn;
    public SceneObject? SelectBtn;
    public SceneObject? SelectedBtn;
    public SceneObject? rightPos;
    public SceneObject? centerPos;
    public SceneObject? leftPos;

    /// <summary>Seconds one slide takes.</summary>
    public float vehicalMovingSpeed = 0.5f;

    /// <summary>Index of the centred vehicle.</summary>
    public int vehicalIndex;

    /// <summary>Index of the chosen vehicle.</summary>
    public int selectedVehical;

    private int Last => vehicals.Length - 1;

    public void nextBtnClick()
    {
        // Checked before the other arrow is shown: with one vehicle neither arrow may appear.
        if (vehicalIndex >= Last)
        {
            return;
        }
        backBtn?.SetActive(true);
        Slide(vehicalIndex, leftPos);
        vehicalIndex++;
        Slide(vehicalIndex, centerPos);
        checkAndEnableSelectionBtn();
        if (vehicalIndex >= Last)
        {
            nextBtn?.SetActive(false);
        }
    }

    public void backBtnClick()
    {
        if (vehicalIndex < 1)
        {
            return;
        }
        nextBtn?.SetActive(true);
        Slide(vehicalIndex, rightPos);
        vehicalIndex--;
        Slide(vehicalIndex, centerPos);
        checkAndEnableSelectionBtn();
        if (vehicalIndex <= 0)
        {
            backBtn?.SetActive(false);
        }
    }

    public void selectVehical()
    {
        selectedVehical = vehicalIndex;
        TaxiChoice.Choose(selectedVehical);
        setSelectionBtns(true);
    }

    public void setSelectionBtns(bool isSelected)
    {
        SelectBtn?.SetActive(!isSelected);
        SelectedBtn?.SetActive(isSelected);
    }

    public void checkAndEnableSelectionBtn() => setSelectionBtns(vehicalIndex == selectedVehical);

    /// <summary>Closes this screen; the calling button opens the next one.</summary>
    public void openGameModes() => SceneObject.SetActive(false);

    /// <summary>Closes this screen; the calling button opens the next one.</summary>
    public void openTrackSelection() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        vehicalIndex = selectedVehical;
        backBtn?.SetActive(false);
        nextBtn?.SetActive(true);
        if (selectedVehical > 0)
        {
            backBtn?.SetActive(true);
        }
        if (selectedVehical >= Last)
        {
            nextBtn?.SetActive(false);
        }
        for (var i = 0; i < vehicals.Length; i++)
        {
            var marker = i < selectedVehical ? leftPos : i == selectedVehical ? centerPos : rightPos;
            if (vehicals[i] is { IsDestroyed: false } vehicle && marker is not null)
            {
                UiTween.Cancel(vehicle);
                vehicle.Transform.LocalPosition = marker.Transform.LocalPosition;
            }
        }
        setSelectionBtns(true);
    }

    private void Slide(int index, SceneObject? marker)
    {
        if (index >= 0 && index < vehicals.Length && vehicals[index] is { IsDestroyed: false } vehicle && marker is not null)
        {
            UiTween.MoveLocal(vehicle, marker.Transform.LocalPosition, vehicalMovingSpeed);
        }
    }
}
