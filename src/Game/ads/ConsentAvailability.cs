using CargoTown.Engine.Core;

namespace CargoTown.Game.Ads;

/// <summary>The privacy button: shown when its scene starts; a press opens the privacy policy in the browser.</summary>
public sealed class ConsentAvailability : Component
{
    /// <summary>Address of the privacy policy; set in the scene.</summary>
    public string PrivacyPolicyURL = "";

    public GameObject? PrivacyStatusBtn;

    private readonly bool? _isGdprApplicable = false;

    /// <summary>Whether the player falls under the European consent rules; not known to this build, so false.</summary>
    public bool? IsGdprApplicable => _isGdprApplicable;

    protected override void Start() => PrivacyStatusBtn?.SetActive(true);

    public void PrivacyStatusChange()
    {
        if (string.IsNullOrWhiteSpace(PrivacyPolicyURL))
        {
            Log.Once(LogLevel.Debug, "privacy-url:" + GameObject.Path, $"'{GameObject.Path}' has no privacy policy address to open.");
            return;
        }
        Runtime.Device.OpenUrl(PrivacyPolicyURL);
    }
}
