using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>What one relay pass did.</summary>
public sealed record RelayReport(int GiftsRelayed, int GiftsRefused, int ReferralsPaid, bool PeriodStarted);
