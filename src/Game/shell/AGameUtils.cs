using CargoTown.Engine.Device;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Menus;

namespace CargoTown.Game.Shell;

/// <summary>
/// The game's publishing data — store identifier, support address, store pages — in one place,
/// and the three actions built on it: rate us, more apps, and the feedback mail.
///
/// The actions open addresses, so they need the device; the game keeps no process-wide state to
/// find it by, and each action takes the <see cref="DeviceServices"/> (<c>Runtime.Device</c>) it
/// opens through, or the runtime whose device they use. Everything opened goes through the
/// device's opener, which accepts web and mail addresses only and never hands them to a shell.
/// </summary>
public static class AGameUtils
{
    /// <summary>Subject of the feedback mail: the game's display title.</summary>
    public const string EmailSubject = "CargoTown";

    /// <summary>The app's store identifier.</summary>
    public const string PackageName = "com.cargotown.citytrucks";

    /// <summary>Version sent with the feedback mail.</summary>
    public const string EmailVersion = "1.0.1";

    /// <summary>Where players' feedback goes.</summary>
    public const string EmailId = "support@cargotown.games";

    /// <summary>The publisher's name as the store knows it.</summary>
    public const string PublisherName = "CargoTown Games";

    /// <summary>The publisher's developer-account number on the store.</summary>
    public const string DeveloperId = "6841307218562939407";

    /// <summary>A search of the store for the publisher's apps, in the store's own scheme.</summary>
    public const string MoreAppsUrl = "market://search?q=pub:CargoTown%20Games";

    /// <summary>An app's web details page, up to and including "id=".</summary>
    public const string DetailsPageUrl = "https://play.google.com/store/apps/details?id=";

    /// <summary>The web page of a developer account, up to and including "id=".</summary>
    public const string DeveloperPagePrefix = "https://play.google.com/store/apps/dev?id=";

    /// <summary>
    /// How we treat the player's data: the consent text's link (set in the start scene) and the
    /// settings screen's privacy row open this same page.
    /// </summary>
    public const string PrivacyPolicyUrl = "https://cargotown.example.org/privacy";

    /// <summary>The store page where a player rates the game.</summary>
    public static string RateUsUrl => DetailsPageUrl + PackageName + "&hl=en";

    /// <summary>The publisher's developer page.</summary>
    public static string DeveloperPageUrl => DeveloperPagePrefix + DeveloperId;

    /// <summary>Opens the game's store page for rating.</summary>
    public static void rateUsLink(DeviceServices device) => device.OpenUrl(RateUsUrl);

    /// <summary>Opens the store's search for the publisher's other apps.</summary>
    public static void moreAppsLink(DeviceServices device) => device.OpenUrl(MoreAppsUrl);

    /// <summary>
    /// Asks the e-mail compose plug-in to start a feedback mail to <see cref="EmailId"/> with the
    /// subject, package and version. The game waits for no result; with no mail program on the
    /// machine nothing starts and nothing is shown.
    /// </summary>
    public static void SendFeedbackMail(DeviceServices device) =>
        new EmailComposePlugin(device).sendEmail(EmailSubject, PackageName, EmailVersion, EmailId);

    public static void rateUsLink(GameRuntime runtime) => rateUsLink(runtime.Device);

    public static void moreAppsLink(GameRuntime runtime) => moreAppsLink(runtime.Device);

    public static void SendFeedbackMail(GameRuntime runtime) => SendFeedbackMail(runtime.Device);
}
