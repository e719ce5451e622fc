using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Tweening;

namespace CargoTown.Game.Play;

// What the HUD shows at a stop: the progress bar while the work is done, the station board that
// rises, rests and sinks, and the checklist board that follows some stations. Everything moves by
// tweens chained through completion callbacks sent to this object. The scene's events call the
// entry points (showProgressBar and the board family); the game's own code calls none of them.
public sealed partial class HudCameraScript
{
    public const string ProgressClip = "ShowProgress";
    public const string LoadingBoard = "2D/Dialogs/Loading";
    public const string UnloadingBoard = "2D/Dialogs/Unloading";
    public const string GasStationBoard = "2D/Dialogs/GasStation";
    public const string SleepingBoard = "2D/Dialogs/SleepingPoint";
    public const string RepairBoard = "2D/Dialogs/RepairShop";
    public const string ObjectiveBoard = "2D/Dialogs/objective";
    public const string ObjectiveAchievedText = "Current Objective Achieved";

    /// <summary>How far a board or the checklist travels, world units.</summary>
    public const float SlideDistance = 5f;

    /// <summary>
    /// Starts the progress bar for the stop <paramref name="hit"/>. One bar at a time: while one
    /// runs, another stop gets none.
    /// </summary>
    public void showProgressBar(GameObject? hit)
    {
        if (_hitObject is not null) return;
        if (progressBar is not null)
        {
            progressBar.SetActive(true);
            progressBar.GetComponent<Animation>()?.Play(ProgressClip);
        }
        _hitObject = hit;
    }

    /// <summary>The end of the fill: marks the stop's kind done, takes the stop away and does what that kind of stop does.</summary>
    public void progressbarFinished(GameObject? sender)
    {
        var stop = _hitObject;
        if (stop is not null)
        {
            // Rung before the stop goes away: the chime plays out where it stood.
            stop.GetComponent<Levels.StopChime>()?.Completed();
            _pops?.stopDone(stop.Tag);
            switch (stop.Tag)
            {
                case "startPosition":
                    startPosition = true;
                    stop.SetActive(false);
                    showObjectiveComplete();
                    break;
                case "startPosition1":
                    startPosition = true;
                    stop.SetActive(false);
                    truckStartAnimation();
                    break;
                case "endPosition":
                    endPosition = true;
                    stop.SetActive(false);
                    // The completion is written, but the level still ends by its own rules.
                    setPrefrences();
                    break;
                case "endPosition1":
                    endPosition = true;
                    stop.SetActive(false);
                    show1UnloadingDialog();
                    break;
                case "endPosition2":
                    endPosition = true;
                    stop.SetActive(false);
                    show2UnloadingDialog();
                    break;
                case "gasStation":
                    gasStation = true;
                    stop.SetActive(false);
                    showObjectiveComplete();
                    break;
                case "repairShop":
                    repairShop = true;
                    stop.SetActive(false);
                    showObjectiveComplete();
                    break;
                case "sleepingPosition":
                    sleepStation = true;
                    stop.SetActive(false);
                    showObjectiveComplete();
                    break;
            }
        }
        hideProgressBar();
    }

    public void hideProgressBar()
    {
        if (progressBar is not null)
        {
            progressBar.SetActive(false);
            progressBar.GetComponent<Animation>()?.Stop();
        }
        _hitObject = null;
    }

    /// <summary>Takes away the stop whose bar runs, if any (the end of the checklist's sink).</summary>
    public void hideDetectedObject() => _hitObject?.SetActive(false);

    public void showLoadingDialog() => ShowBoard(LoadingBoard);

    public void showStartDialog1() => ShowBoard(LoadingBoard);

    public void showUnloadingDialog()
    {
        ShowBoard(UnloadingBoard);
        showCheckListDialog();
    }

    public void show1UnloadingDialog()
    {
        ShowBoard(UnloadingBoard);
        animateTruck();
    }

    public void show2UnloadingDialog()
    {
        ShowBoard(UnloadingBoard);
        animate2Truck();
    }

    public void showGasStationDialog()
    {
        ShowBoard(GasStationBoard);
        showCheckListDialog();
    }

    public void showSleepingDialog()
    {
        ShowBoard(SleepingBoard);
        showCheckListDialog();
    }

    public void showRepairDialog()
    {
        ShowBoard(RepairBoard);
        showCheckListDialog();
    }

    /// <summary>The board rises with the tick on it, keeping whatever picture it shows.</summary>
    public void showObjectiveComplete()
    {
        objectiveCheck?.SetActive(true);
        SlideUp();
    }

    /// <summary>The end of every rise: the tick goes, and the board sinks after a second at the top.</summary>
    public void hideObjectiveBar()
    {
        objectiveCheck?.SetActive(false);
        if (objectiveDialog is null) return;
        Runtime.Tweens.MoveY(objectiveDialog, objectiveDialog.Transform.Position.Y - SlideDistance, 1f)
            .SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(1f)
            .OnComplete(nameof(showNextObjective), GameObject);
    }

    /// <summary>The end of a board's sink. Nothing more: the board stays down until the next rise.</summary>
    public void showNextObjective() { }

    public void hideNextObjective()
    {
        if (objectiveDialog is null) return;
        Runtime.Tweens.MoveY(objectiveDialog, objectiveDialog.Transform.Position.Y - SlideDistance, 1f)
            .SetEase(EaseType.InBack).SetLoop(LoopType.None)
            .OnComplete(nameof(resetObjective), GameObject);
    }

    public void resetObjective()
    {
        if (objectiveDialog is null) return;
        if (_dialogFace is not null) _dialogFace.sprite = Runtime.Resources.Load<Sprite>(ObjectiveBoard);
        var caption = objectiveDialog.Transform.ChildCount > 0 ? objectiveDialog.Transform.GetChild(0).GameObject.GetComponent<TextMesh>() : null;
        if (caption is not null) caption.text = ObjectiveAchievedText;
    }

    /// <summary>The checklist rises 3.5 s from now, to 5 above its reference height, and then leaves on its own.</summary>
    public void showCheckListDialog()
    {
        if (checkListDialog is not null)
        {
            Runtime.Tweens.MoveY(checkListDialog, checkListDialogOldPosition.Y + SlideDistance, 1f)
                .SetEase(EaseType.OutBack).SetLoop(LoopType.None).SetDelay(3.5f)
                .OnComplete(nameof(hideCheckListDialog), GameObject);
        }
        _checkListDialogeShown = true;
    }

    /// <summary>The checklist sinks to 5 below its reference height after a second; then the stop goes.</summary>
    public void hideCheckListDialog()
    {
        _checkListDialogeShown = false;
        if (checkListDialog is null) return;
        Runtime.Tweens.MoveY(checkListDialog, checkListDialogOldPosition.Y - SlideDistance, 1f)
            .SetEase(EaseType.InBack).SetLoop(LoopType.None).SetDelay(1f)
            .OnComplete(nameof(hideDetectedObject), GameObject);
    }

    private void ShowBoard(string sprite)
    {
        if (_dialogFace is not null) _dialogFace.sprite = Runtime.Resources.Load<Sprite>(sprite);
        SlideUp();
    }

    private void SlideUp()
    {
        if (objectiveDialog is null) return;
        Runtime.Tweens.MoveY(objectiveDialog, objectiveDialog.Transform.Position.Y + SlideDistance, 1f)
            .SetEase(EaseType.OutBack).SetLoop(LoopType.None)
            .OnComplete(nameof(hideObjectiveBar), GameObject);
    }
}
