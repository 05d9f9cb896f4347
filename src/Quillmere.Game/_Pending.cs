// Temporary shapes of pieces being built elsewhere, so the game compiles meanwhile. Removed as each lands.
using System.Numerics;
namespace Quillmere.Platform
{
    public sealed class RigidBody2D : Component
    {
        public Vector2 Velocity { get; set; }
        public float Mass { get; set; } = 1f;
        public float GravityScale { get; set; } = 1f;
        public bool IsKinematic { get; set; }
        public bool Simulated { get; set; } = true;
        public bool FixedRotation { get; set; } = true;
        public bool IsAwake => true;
        public void AddImpulse(Vector2 j) { }
        public void AddForce(Vector2 f) { }
    }
    public sealed class BoxCollider2D : Collider { public Vector2 Size = new(1, 1); public Vector2 Offset; public float Friction; }
    public sealed class EdgeCollider2D : Collider { public Vector2[] Points = { new(-0.5f, 0), new(0.5f, 0) }; public Vector2 Offset; }
    public enum Ease { Linear, InOutSine, OutBack, OutQuad, InQuad, OutCubic }
    public sealed class TweenSettings { public Ease Ease; public int Loops = 1; public float Delay; }
    public sealed class Tween { public Tween SetEase(Ease e) => this; public Tween SetSettings(TweenSettings s) => this; public Tween OnComplete(Action a) => this; public Tween SetDelay(float d) => this; }
    public static class TweenExtensions
    {
        public static Tween TweenMove(this Node n, Vector3 to, float d) => new();
        public static Tween TweenMoveY(this Node n, float to, float d) => new();
        public static Tween TweenLocalMoveX(this Node n, float to, float d) => new();
        public static Tween TweenLocalMoveY(this Node n, float to, float d) => new();
        public static Tween TweenScale(this Node n, float to, float d) => new();
        public static Tween TweenColor(this SpriteRenderer r, Color to, float d) => new();
        public static Tween TweenAlpha(this SpriteRenderer r, float a, float d) => new();
    }
    public static class TweenManagerPending
    {
        public static Tween To(this TweenManager m, object? target, Func<float> get, Action<float> set, float to, float d) => new();
        public static int Kill(this TweenManager m, object target, bool complete = false) => 0;
    }
    public sealed class AudioSource : Component { public float Volume = 1; }
}
namespace Quillmere
{
    using Quillmere.Platform;
    public sealed class SoundManager : Component
    {
        public AudioSource _musicSource = null!;
        public void PlayJumpSound() { } public void PlayStompSound() { } public void PlayGroundSound() { } public void PlayJumpSquish() { }
        public void PlayJumpSwosh() { } public void PlayDashSwoosh() { } public void PlayDashImpact() { } public void PlayEggCrack() { }
        public void PlayEggGoo() { } public void PlayGemCollect() { } public void PlayLeafBounce() { } public void PlayRockBreak() { }
        public void PlayFireWork() { } public void PlayFinishLine() { } public void PlayHighscore() { } public void PlayRevive() { }
        public void PlayBtnBack() { } public void PlayBtnCredit() { } public void PlayBtnPlay() { } public void PlayBtnRate() { }
        public void SetCrossPromoAudio(bool b) { }
    }
}
