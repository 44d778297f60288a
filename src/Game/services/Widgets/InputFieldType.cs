using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>A developer form field holding its input field.</summary>
public class InputFieldType : Component
{
    [RuntimeOnly] public InputField? inputField;

    public InputField? InputField => inputField;

    protected internal override void Awake() => inputField = GetComponent<InputField>();
}
