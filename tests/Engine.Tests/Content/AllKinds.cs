using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Content;

public enum DriveMode { Career, FreeDriving }

/// <summary>A plain class: its defaults must survive for the fields a file leaves out.</summary>
public sealed class Tuning
{
    public float spring = 24500f;
    public float damper = 2200f;
    public int[] gears = { 1, 2 };
}

public struct Limits
{
    public float min;
    public float max;
}

/// <summary>One public field of every kind a scene file can write.</summary>
public sealed class AllKinds : Component
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public string title = "default";
    public DriveMode mode;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color tintArray;
    public int[] numbers = Array.Empty<int>();
    public List<string> names = new();
    public Tuning tuning = new();
    public Limits limits;
    public List<Tuning> tunings = new();
    public GameObject? target;
    public Transform? targetTransform;
    public Camera? camera;
    public Component? anyComponent;
    public List<GameObject> targets = new();
    public Sprite? sprite;
    public Texture2D? texture;
    public AudioClip? clip;
    public SceneEvent onDone = new();
    public GameObject? cleared;
    public float? optional;

    /// <summary>A settable property: files write it as "level".</summary>
    public int Level { get; set; }
}
