using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// The upload after a purchase: the whole save goes to the player's cloud copy, but only once this run has
/// settled which copy wins. Before that, an upload could overwrite a cloud copy the player still means to take.
/// </summary>
public sealed class CloudProgressUploader : IProgressUploader
{
    public void UploadUserData()
    {
        if (!SaveManager.HasSignedIn() || !SaveManager.HasStorageService())
        {
            Log.Info("CloudProgressUploader: No cloud account; the progress stays on this device");
            return;
        }
        if (!RemoteDiffResolver.HasUserDataSynchroned())
        {
            Log.Info("CloudProgressUploader: The device and cloud copies are not settled yet; the upload waits for that");
            return;
        }
        SaveManager.UploadUserData();
    }
}
