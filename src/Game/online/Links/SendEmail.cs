using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The support mail: a message to the support address with the device's details under a line, ready to write.</summary>
public class SendEmail : ButtonType
{
    public string supportAddress = "support@tavrin.game";
    public string productName = "Tavrin";
    /// <summary>The signed-in cloud user's id (the settings fill it); empty for a guest.</summary>
    [RuntimeOnly] public string firebaseID = "";

    public string FirebaseID { get => firebaseID; set => firebaseID = value ?? ""; }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        EmailUs();
    }

    public void EmailUs()
    {
        SystemShell.Open(MailLink(supportAddress, productName, Body(DateTime.UtcNow)));
        AnalyticsBroadcaster.LogCustomEvent("Open_URL", "Support_Mail", 1);
    }

    string Body(DateTime utc) => MailBody(Localization.GetTerm("EnterMessage"), Localization.GetTerm("NotModify"),
        productName, AppInfo.Version, DeviceModel(), RuntimeInformation.OSDescription, firebaseID, utc.ToString(CultureInfo.CurrentCulture));

    static string DeviceModel() => $"Desktop ({RuntimeInformation.ProcessArchitecture})";

    public static string MailBody(string enterMessage, string notModify, string product, string version, string model, string os, string cloudId, string utcTime) =>
        enterMessage + "\n\n\n\n________\n\n" + notModify
        + "\n\nApplication Name: " + product + "\n\nApplication Version: " + version + "\n\nModel: " + model
        + "\n\nOS: " + os + "\n\nFirebase ID: " + cloudId + "\n\nUTC Time: " + utcTime + "\n\n________";

    /// <summary>"mailto:" with the subject "{product}:FEEDBACK/SUGGESTION" and the body, both escaped.</summary>
    public static string MailLink(string address, string product, string body) =>
        "mailto:" + address + "?subject=" + Escape(product + ":FEEDBACK/SUGGESTION") + "&body=" + Escape(body);

    /// <summary>Escaped as a form field (UTF-8, reserved characters %-encoded), with every "+" then made "%20".</summary>
    public static string Escape(string text) => (WebUtility.UrlEncode(text ?? "") ?? "").Replace("+", "%20");
}
