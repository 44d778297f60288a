namespace Tavrin.Core;

/// <summary>The three content files of a downloaded map: its scene, its tables, its templates and pictures.</summary>
public enum MapBundleKind { Scene, Data, Templates }
