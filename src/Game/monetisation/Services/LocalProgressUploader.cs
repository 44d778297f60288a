using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>A guest has no cloud copy: the upload is a log line, and the progress stays on this device.</summary>
public sealed class LocalProgressUploader : IProgressUploader
{
    public int Uploads { get; private set; }

    public void UploadUserData()
    {
        Uploads++;
        Log.Info("LocalProgressUploader: No cloud account; the progress stays on this device");
    }
}
