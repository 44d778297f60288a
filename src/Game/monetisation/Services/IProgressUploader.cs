namespace Tavrin.Monetisation;

/// <summary>Uploads the whole progress to the player's cloud copy (after a purchase has been granted).</summary>
public interface IProgressUploader
{
    void UploadUserData();
}
