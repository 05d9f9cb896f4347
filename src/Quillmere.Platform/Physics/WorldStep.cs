// Altered from Aether.Physics2D 2.2.0 (Ms-PL), itself from Farseer Physics and Box2D: see THIRD-PARTY-NOTICES.md
// beside this file for the original notices and the licence this file is under.

using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>
/// Aether's world step, the same calls in the same order, without its timing: the library times each step with a
/// stopwatch, seven clock reads a step that nothing here looks at, and for the few bodies near the view that was a
/// good part of the step. The solvers themselves are the library's own.
/// </summary>
internal static unsafe class WorldStep
{
    /// <summary>The library's own step data, field for field (it is internal to the library).</summary>
    internal struct StepData
    {
        public float dt, dtRatio, inv_dt;
        public int positionIterations, velocityIterations;
        public bool warmStarting;
    }

    private static readonly delegate*<World, ref StepData, void> s_solve;
    private static readonly delegate*<World, ref StepData, ref SolverIterations, void> s_solveImpacts;

    /// <summary>Whether the library's private parts are as this was written against; otherwise its own step runs.</summary>
    internal static bool Available { get; }

    static WorldStep()
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var step = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep");
        var solve = typeof(World).GetMethod("Solve", Private);
        var solveImpacts = typeof(World).GetMethod("SolveTOI", Private);
        if (step == null || solve == null || solveImpacts == null || !SameFields(step)) return;
        var p = solve.GetParameters();
        var q = solveImpacts.GetParameters();
        if (p.Length != 1 || p[0].ParameterType != step.MakeByRefType() || solve.ReturnType != typeof(void)) return;
        if (q.Length != 2 || q[0].ParameterType != step.MakeByRefType() || q[1].ParameterType != typeof(SolverIterations).MakeByRefType()) return;
        s_solve = (delegate*<World, ref StepData, void>)solve.MethodHandle.GetFunctionPointer();
        s_solveImpacts = (delegate*<World, ref StepData, ref SolverIterations, void>)solveImpacts.MethodHandle.GetFunctionPointer();
        Available = true;
    }

    /// <summary>The same fields, of the same types, in the same order: then the two are laid out alike.</summary>
    private static bool SameFields(Type step)
    {
        var theirs = step.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var ours = typeof(StepData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (theirs.Length != ours.Length || !step.IsLayoutSequential) return false;
        for (int i = 0; i < ours.Length; i++)
            if (theirs[i].Name != ours[i].Name || theirs[i].FieldType != ours[i].FieldType) return false;
        return true;
    }

    /// <summary>One step of <paramref name="dt"/> seconds, as <see cref="World.Step(float)"/> takes it.</summary>
    internal static void Run(World world, float dt)
    {
        if (!Available) { world.Step(dt); return; }
        if (world.IsLocked) throw new InvalidOperationException("The World is locked.");
        if (!world.Enabled) return;
        var contacts = world.ContactManager;
        if (HasNewFixture(world))
        {
            TimeOfImpactPass.FindNewContacts(contacts);
            HasNewFixture(world) = false;
        }
        var iterations = new SolverIterations
        {
            PositionIterations = Settings.PositionIterations,
            VelocityIterations = Settings.VelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            AutoClearForces = Settings.AutoClearForces,
        };
        StepData step;
        step.positionIterations = iterations.PositionIterations;
        step.velocityIterations = iterations.VelocityIterations;
        step.dt = dt;
        step.inv_dt = dt > 0f ? 1f / dt : 0f;
        step.dtRatio = InvDt0(world) * dt;
        step.warmStarting = true;
        SetLocked(world, true);
        try
        {
            var controllers = ControllersOf(world.ControllerList);
            for (int i = 0; i < controllers.Count; i++) controllers[i].Update(dt);
            Collide(contacts);
            if (StepComplete(world) && step.dt > 0f) s_solve(world, ref step);
            if (Settings.ContinuousPhysics && step.dt > 0f) s_solveImpacts(world, ref step, ref iterations);
            if (iterations.AutoClearForces) world.ClearForces();
        }
        finally { SetLocked(world, false); }
        if (step.dt > 0f) InvDt0(world) = step.inv_dt;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool HasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invDt0")]
    private static extern ref float InvDt0(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    private static extern ref bool StepComplete(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")]
    private static extern void SetLocked(World world, bool locked);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<nkast.Aether.Physics2D.Controllers.Controller> ControllersOf(ControllerCollection controllers);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Collide")]
    private static extern void Collide(ContactManager contacts);
}
