using CargoTown.Engine.Content;
using CargoTown.Engine.Input;
using CargoTown.Engine.Physics;
using CargoTown.Game.Shell;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Play;

// The HUD's buttons, the pause and resume operations, the camera switch, the headlights and the
// HUD's sounds. The pedals and the steering are _hit-tested by the driven vehicle's on-screen
// controls (HudDrivingControls places them there); the gear sets which way the accelerator drives
// and the nitro fires the vehicle's boost.
public sealed partial class HudCameraScript
{
    public const string RacePressed = "2D/GamePlay/Race1";
    public const string RaceReleased = "2D/GamePlay/Race";
    public const string BreakPressed = "2D/GamePlay/Break1";
    public const string BreakReleased = "2D/GamePlay/Break";
    public const string NitroPressed = "2D/GamePlay/nos2";
    public const string NitroReleased = "2D/GamePlay/nos1";
    public const string GearForward = "2D/GamePlay/Gear1";
    public const string GearReverse = "2D/GamePlay/Gear3";
    public const string HeadlightOn = "2D/GamePlay/HeadlightOn";
    public const string HeadlightOff = "2D/GamePlay/HeadlightOff";

    /// <summary>
    /// The HUD's _ray casts look only at the interface layer: a _ray that misses every button must
    /// not go on and "press" a building of the city behind the HUD.
    /// </summary>
    public const int InterfaceLayer = 5;

    private static readonly int InterfaceMask = PhysicsLayers.Mask(InterfaceLayer);

    /// <summary>
    /// Presses from the HUD camera: every _touch drives the hold buttons (accelerate, brake, nitro,
    /// gear); the pointer's release drives pause and headlights, and not while paused.
    /// </summary>
    private void HitTest()
    {
        if (HudCamera is null) return;
        var input = Runtime.Input;
        var physics = Runtime.Physics;
        for (var i = 0; i < input.TouchCount; i++)
        {
            _touch = input.GetTouch(i);
            _ray = HudCamera.ScreenPointToRay(_touch.Position);
            if (!physics.Raycast(_ray, out _hit, float.PositiveInfinity, InterfaceMask)) continue;
            if (_touch.Phase == TouchPhase.Began) touchBegainFunctions(_hit);
            if (_touch.Phase == TouchPhase.Ended) touchEndFunctions(_hit);
        }
        // The primary pointer's release (a lost finger releases nothing) works pause and headlights.
        _myRay = HudCamera.ScreenPointToRay(input.PointerPosition);
        if (physics.Raycast(_myRay, out _hit, float.PositiveInfinity, InterfaceMask) && input.PointerUp && !isPause)
        {
            BtnFunctions(_hit);
        }
    }

    // The pedals' faces follow what the truck is given (HudPedalLook) and the nitro's its boost
    // (HudDrivingControls): a finger's press is _hit-tested by the vehicle's controls, not here.
    private void touchBegainFunctions(RaycastHit mhit)
    {
        var on = mhit.GameObject;
        if (on == raceButton) _raceIsOn = true;
        if (on == breakButton) _raceIsOn = false;
        if (on == nitroButton) fireNitro();
    }

    private void touchEndFunctions(RaycastHit mhit)
    {
        if (mhit.GameObject == gearButton) switchGear();
        // Any finger lifted over a button lets go of the accelerator, even another finger's.
        _raceIsOn = false;
    }

    private void BtnFunctions(RaycastHit mhit)
    {
        var on = mhit.GameObject;
        if (on == pauseButton) pauseFunction();
        if (on == lightButton) lightFunction();
        // With touches the fingers' own begin and end work these (and the pointer is the first finger).
        if (Runtime.Input.TouchSupported) return;
        if (on == gearButton) switchGear();
        if (on == nitroButton) fireNitro();
    }

    /// <summary>
    /// The gear button: D to R and back. In R the accelerator pedal backs the vehicle up (its
    /// on-screen controls take <see cref="direction"/>); the face shows the letter.
    /// </summary>
    public void switchGear()
    {
        direction = direction == 1f ? -1f : 1f;
        SetFace(_gearFace, direction == 1f ? GearForward : GearReverse);
    }

    /// <summary>The nitro button: a boost of the driven vehicle, unless it is still cooling down.</summary>
    public bool fireNitro() => DrivenVehicle?.GetComponent<NitroBoost>() is { } nitro && nitro.Fire();

    /// <summary>
    /// The vehicle the player drives now: the level's truck while it takes the player's controls,
    /// else the first vehicle that does (the stolen car of the chase), else the truck.
    /// </summary>
    public WheeledVehicle? DrivenVehicle
    {
        get
        {
            if (vControl is { useInputAxes: true, IsActiveAndEnabled: true }) return vControl;
            var vehicles = Runtime.Driving.Vehicles;
            for (var i = 0; i < vehicles.Count; i++)
            {
                if (vehicles[i].useInputAxes) return vehicles[i];
            }
            return vControl;
        }
    }

    /// <summary>
    /// Pauses the level: the whole simulation stands still (the truck with its speed kept,
    /// traffic, animals, the chase, delayed calls and the level clock), while this HUD and the
    /// pause panel go on. Stops the outside camera and the engine sound, and swaps the HUD for the
    /// pause menu. The time scale is not touched.
    /// </summary>
    public void pauseFunction()
    {
        Runtime.SimulationPaused = true;
        if (_outsideFollow is not null) _outsideFollow.Enabled = false;
        if (_engine is not null) _engine.Enabled = false;
        isPause = true;
        hudObj?.SetActive(false);
        pauseMenu?.SetActive(true);
        ContrlBtns?.SetActive(false);
        if (_checkListDialogeShown) hideCheckListDialog();
    }

    /// <summary>
    /// A player who switches to another window should not come back to a crash: with the setting
    /// on (the default) the level pauses through the same pause as its button. Coming back does
    /// not resume; the player does, from the pause menu.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) PauseForAbsence();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseForAbsence();
    }

    private void PauseForAbsence()
    {
        if (isPause || gameOver || !GameSettings.PauseOnFocusLoss(Runtime.Settings)) return;
        pauseFunction();
    }

    /// <summary>Lets the level go on from where it stood, brings back the camera, the engine sound and the HUD.</summary>
    public void resumeFunction()
    {
        Runtime.SimulationPaused = false;
        if (_outsideFollow is not null) _outsideFollow.Enabled = true;
        isPause = false;
        if (_engine is not null) _engine.Enabled = true;
        ContrlBtns?.SetActive(true);
        hudObj?.SetActive(true);
        pauseMenu?.SetActive(false);
        _consumeLifeFlag = true;
    }

    /// <summary>Switches between the inside and the outside view; the first switch goes outside.</summary>
    public void switchCameraFunction()
    {
        if (insideCamera)
        {
            OutSideCamera?.SetActive(true);
            insideView?.SetActive(false);
            outsideView?.SetActive(true);
            insideCamera = false;
        }
        else
        {
            OutSideCamera?.SetActive(false);
            outsideView?.SetActive(false);
            insideView?.SetActive(true);
            insideCamera = true;
        }
    }

    /// <summary>Toggles the headlights with a click; they start on, so the first press puts them out.</summary>
    public void lightFunction()
    {
        playLightSound();
        if (_isListOn == 1)
        {
            SetFace(_lightFace, HeadlightOn);
            SelectedTruckLights?.SetActive(true);
            _isListOn = 0;
        }
        else
        {
            SetFace(_lightFace, HeadlightOff);
            SelectedTruckLights?.SetActive(false);
            _isListOn = 1;
        }
    }

    /// <summary>The horn key went down: the horn sounds until <see cref="stopHorn"/>.</summary>
    public void playHorn() => _horn?.Press();

    /// <summary>The horn key came up.</summary>
    public void stopHorn() => _horn?.Release();

    /// <summary>The crash, on a source of its own that the engine ducks under.</summary>
    public void playCrashSound()
    {
        if (_mAudioSource is { IsActiveAndEnabled: true }) _mAudioSource.PlayOneShot(crashSoundClip);
    }

    public void playLightSound() => OneShot(lightSoundClip);

    public void playRingCollectionSound() => OneShot(ringCollectionClip);

    /// <summary>The engine source takes the bus clip, loops it and plays.</summary>
    public void playBusStart()
    {
        if (_engine is null) return;
        _engine.clip = busSoundClip;
        _engine.loop = true;
        if (_engine.IsActiveAndEnabled) _engine.Play();
    }

    public void playBusSound()
    {
        if (_engine is { IsActiveAndEnabled: true }) _engine.Play();
    }

    public void stopBusSound()
    {
        if (_engine is { IsActiveAndEnabled: true }) _engine.Stop();
    }

    public void startFunction()
    {
        playBusStart();
        playBusSound();
    }

    private void OneShot(Engine.Audio.AudioClip? clip)
    {
        // The source rides on the truck; once the trucks are gone (the end sequence) it stays silent.
        if (_mAudioSource2 is { IsActiveAndEnabled: true }) _mAudioSource2.PlayOneShot(clip);
    }

    private void SetFace(Engine.Rendering.SpriteRenderer? face, string path)
    {
        if (face is not null) face.sprite = Runtime.Resources.Load<Sprite>(path);
    }
}
