/*
 * Supplies the component and value types that the fixture scenes and templates name and fill.
 * Showcase gathers the kinds of field a file can set, Greeter and Showcase note what they hold
 * when Awake runs, and the two Twin classes share a short name to provoke the ambiguity error.
 * Renaming a type or field here breaks the files and expected messages that spell it out.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;

namespace Tavrin.Tests.Platform.Content
{
    public enum Mood { Calm, Angry }
    [Flags] public enum Sides { None = 0, Left = 1, Right = 2 }

    [Serializable]
    public class Reward
    {
        public string item = "";
        public int count;
        public GameObject? target;
    }

    public struct Slot
    {
        public int index;
        public Vector2 at;
    }

    public readonly record struct Code(string Value)
    {
        /// <summary>
        /// The loader turns text into a Code through this method, and the exception's message
        /// reaches the load error, where a broken-file case looks for it.
        /// </summary>
        public static Code Parse(string s) => s.StartsWith('C') ? new Code(s) : throw new FormatException("codes start with C");
    }

    public class Marker2 : Component { }

    public class Greeter : Component
    {
        /// <summary>
        /// The list is marked to be kept on reset, so FixtureContent clears it by hand before a
        /// test begins.
        /// </summary>
        static readonly Tavrin.Platform.HostLocal<List<string>> WokenPerHost = new(() => new(), keptOnReset: true);
        public static List<string> Woken => WokenPerHost.Value;
        public string greeting = "hi";
        public int patience = 1;
        /// <summary>
        /// Writes the values as they stand at this moment, so "Customer A:hello:9" proves that the
        /// file's overrides came before Awake.
        /// </summary>
        protected internal override void Awake() => Woken.Add($"{Name}:{greeting}:{patience}");
    }

    public class Food : Component
    {
        public float price;
        public GameObject? self;
    }

    public class Showcase : Component
    {
        public int count;
        public long big;
        public float speed;
        public double ratio;
        public bool open;
        public string? title;
        public Mood mood;
        public Sides sides;
        public Vector2 offset;
        public Vector3 spot;
        public Color tint;
        public Color32 tint32;
        public List<int> numbers = new();
        public string[] words = Array.Empty<string>();
        public Reward? reward;
        public List<Reward> rewards = new();
        public Slot slot;
        public TimeSpan wait;
        public Code code;
        /// <summary>
        /// Starts at 5 so that a null written in the file can be told from a field left alone.
        /// </summary>
        public int? maybe = 5;
        public Sprite? icon;
        public List<Sprite> sprites = new();
        public GameObject? buddy;
        public Transform? anchor;
        public RectTransform? panel;
        public Marker2? marker, anyMarker;
        public GameObject? prefab;
        public Greeter? prefabGreeter;
#pragma warning disable CS0649 // written by scene files through reflection
        [Editable] int hidden;
#pragma warning restore CS0649
        /// <summary>
        /// Public, yet not open to files: a scene that sets it fails with "has no field".
        /// </summary>
        [RuntimeOnly] public int runtime;

        public int Hidden => hidden;
        /// <summary>
        /// Starts at -1, so a hook that never ran differs from one that ran before count was
        /// filled, which would leave 0.
        /// </summary>
        public int countInAwake = -1;
        public GameObject? buddyInAwake;
        protected internal override void Awake() { countInAwake = count; buddyInAwake = buddy; }
    }
}

// Two components of one short name: files must name them in full.
namespace Tavrin.Tests.Platform.Content.Left { public class Twin : Tavrin.Platform.Component { } }
namespace Tavrin.Tests.Platform.Content.Right { public class Twin : Tavrin.Platform.Component { } }
