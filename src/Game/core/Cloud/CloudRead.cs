using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>How a cloud read ended: a value came, there is none, or the read itself failed (nothing is known).</summary>
public enum CloudRead { Found, Missing, Failed }
