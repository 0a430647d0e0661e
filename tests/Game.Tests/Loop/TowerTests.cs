/*
 * Runs the tower scene's scripts in a simulated world, where time moves only when a test calls
 * Step or Advance. Most tests put enemies, towers or castles together by hand, let frames pass,
 * then read hit points, tags and spawned objects. The constructor writes the bullet and spark
 * templates first, because TowerAt and the enemy bullet test load them by path. Key tests press
 * keys on the shared scripted device and need a step before the press is seen. The last test
 * leaves this world idle and loads the real tower scene into a second one.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Loop;

/// <summary>The tower scene's scripts in small worlds of their own, and the tower scene itself.</summary>
public sealed class TowerTests : IDisposable
{
    /// <summary>
    /// The template carries no damage, so what a hit takes off must come from the tower that fired.
    /// Speed 10 without gravity gives straight flights whose length in seconds is distance / 10,
    /// and the tests' waiting times are chosen from that.
    /// </summary>
    private const string BulletTemplate = """
        {
          "name": "Bullet",
          "components": [
            { "type": "SphereCollider", "Radius": 0.2, "IsTrigger": true },
            { "type": "RigidBody", "UseGravity": false, "Mass": 0.1 },
            { "type": "TowerBullet", "Speed": 10, "impactParticle": { "template": "Prefabs/Spark" }, "impactNormal": [0, 0, -1] }
          ]
        }
        """;

    private readonly GameTestWorld _w = new();
    private readonly ScriptedInputDevice _keys = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world,
    /// templates and key device.
    /// </summary>
    public TowerTests()
    {
        _w.WriteResource("Prefabs/Spark.json", """{ "name": "Spark", "components": [ { "type": "ParticleSystem", "PlayOnAwake": false } ] }""");
        _w.WriteResource("Prefabs/Bullet.json", BulletTemplate);
        _w.World.AddSystem(new InputSystem(_keys));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The body is kinematic, so neither gravity nor a hit moves the enemy and the distances in the
    /// tests stay exact. Tests that leave hp out count down from 30.
    /// </summary>
    private SceneObject Enemy(string name, Vector3 at, int hp = 30)
    {
        return _w.Build(() =>
        {
            var e = _w.Create(name);
            e.Tag = "Enemy";
            e.Transform.Position = at;
            e.AddComponent<BoxCollider>();
            e.AddComponent<RigidBody>().IsKinematic = true;
            e.AddComponent<EnemyHp>().EnemyHP = hp;
            return e;
        });
    }

    /// <summary>
    /// Builds a castle and a tower with a turning head and a muzzle one unit above it, then runs
    /// one frame so that the scripts have started before the test touches them. A null target is
    /// allowed.
    /// </summary>
    private (Tower tower, SceneObject castle) TowerAt(Vector3 at, Transform? target)
    {
        var castle = _w.Build(() =>
        {
            var c = _w.Create("Castle");
            c.AddComponent<TowerHP>();
            return c;
        });
        var tower = _w.Build(() =>
        {
            var t = _w.Create("Tower");
            t.Transform.Position = at;
            var animator = t.AddComponent<Animator>();
            animator.AddParameter("Attack", AnimatorParameterType.Bool).AddParameter("T_pose", AnimatorParameterType.Bool);
            var head = _w.Create("Head", t);
            // The first test expects this 35 degree turn back as the tower's HomeY.
            head.Transform.LocalRotation = Rotations.Euler(0f, 35f, 0f);
            var muzzle = _w.Create("Muzzle", head);
            muzzle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var tw = t.AddComponent<Tower>();
            tw.shootElement = muzzle.Transform;
            tw.LookAtObj = head.Transform;
            tw.Towerbug = castle;
            tw.bullet = Resources.Load<SceneObject>("Prefabs/Bullet");
            tw.shootDelay = 0.5f;
            tw.target = target;
            return t;
        }).GetComponent<Tower>()!;
        _w.Step();
        return (tower, castle);
    }

    /// <summary>
    /// Matches by prefix, so a spawned copy whose name has a suffix is still found. The prefix has
    /// to be chosen with care: "Enemy" would also match "EnemyBullet". Destroyed objects are left
    /// out.
    /// </summary>
    private List<SceneObject> Named(string name) => _w.World.FindAll<Transform>().Select(t => t.SceneObject).Where(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.IsAlive()).ToList();

    [Fact]
    public void the_shooting_routine_fires_one_bullet_from_the_muzzle_after_the_delay_and_the_bullet_takes_the_towers_damage()
    {
        // At height 1 the enemy is level with the muzzle, so the bullet flies 6 units flat and
        // needs about 0.6 s, inside the 1 s allowed below.
        var enemy = Enemy("Enemy", new Vector3(6f, 1f, 0f));
        var (tower, _) = TowerAt(Vector3.Zero, enemy.Transform);
        Assert.Equal(35f, tower.HomeY, 3);
        tower.Shoot();
        // Just short of the 0.5 s delay: the routine is running but nothing has been fired.
        _w.Advance(0.48f);
        Assert.True(tower.IsShooting);
        Assert.Empty(Named("Bullet"));
        // The exact frame in which the delay runs out is left open: up to five more frames may
        // pass, and if no bullet has come by then the assertions below fail.
        int frames = 0;
        while (Named("Bullet").Count == 0 && frames++ < 5)
            _w.Step();
        Assert.False(tower.IsShooting);
        var bullet = Assert.Single(Named("Bullet"));
        // The bullet stands free in the world and takes no rotation from the head. Its position is
        // exact because turning the head about the vertical axis does not move a muzzle straight
        // above it.
        Assert.Null(bullet.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), bullet.Transform.Position);
        Assert.Equal(Quaternion.Identity, bullet.Transform.Rotation);

        _w.Advance(1f);
        // One hit of 10 off 30. A second hit from the same bullet would leave 10.
        Assert.Equal(20, enemy.GetComponent<EnemyHp>()!.EnemyHP);
        Assert.Empty(Named("Bullet"));
        // the impact stays with the enemy it hit, and goes after 3 s
        var spark = Assert.Single(Named("Spark"));
        Assert.Same(enemy.Transform, spark.Transform.Parent);
        _w.Advance(3f);
        Assert.Empty(Named("Spark"));
    }

    [Fact]
    public void a_bullet_whose_target_dies_in_flight_flies_on_to_the_last_place_and_goes_005_s_after_arriving()
    {
        var enemy = Enemy("Enemy", new Vector3(5f, 0f, 0f));
        var (tower, _) = TowerAt(Vector3.Zero, enemy.Transform);
        tower.shootDelay = 0f;
        tower.Shoot();
        _w.Advance(0.2f);
        var bullet = Assert.Single(Named("Bullet"));
        // Taken before the enemy is destroyed, as this is the point the bullet has to remember for
        // itself.
        var last = enemy.Transform.Position;
        EngineObject.Destroy(enemy);
        _w.Step();
        // 10 units a second from about two units out: there within 0.3 s, and not a frame sooner than the flight allows
        int frames = 0;
        // The comparison is exact, so the bullet must land on the point itself and not step past
        // it. The limit of 30 frames turns a miss into a failed assertion instead of an endless
        // loop.
        while (bullet.Transform.Position != last && frames++ < 30)
            _w.Step();
        Assert.Equal(last, bullet.Transform.Position);
        Assert.True(bullet.IsAlive());
        // Brackets the wait after arrival: still there two frames later, gone after four.
        _w.Steps(2);
        Assert.True(bullet.IsAlive());
        _w.Steps(2);
        Assert.False(bullet.IsAlive());
        // one effect for the one arrival, though the bullet waited there for three frames
        var spark = Assert.Single(Named("Spark"));
        Assert.Equal(last, spark.Transform.Position);
        Assert.Null(spark.Transform.Parent);
        // The effect's up axis must be turned onto the template's impactNormal, (0, 0, -1). The
        // small tolerance absorbs float rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), Vector3.Transform(Vector3.UnitY, spark.Transform.Rotation)) < 1e-4f);
    }

    [Fact]
    public void a_bullet_passes_through_an_enemy_that_is_not_its_target()
    {
        // The decoy stands at x = 3 on the straight line from the muzzle to the target at x = 7,
        // so the bullet has to cross its collider. The 7 units take about 0.7 s of the 1.2 s
        // below.
        var decoy = Enemy("Decoy", new Vector3(3f, 1f, 0f));
        var enemy = Enemy("Enemy", new Vector3(7f, 1f, 0f));
        var (tower, _) = TowerAt(Vector3.Zero, enemy.Transform);
        tower.shootDelay = 0f;
        tower.Shoot();
        _w.Advance(1.2f);
        Assert.Equal(30, decoy.GetComponent<EnemyHp>()!.EnemyHP);
        Assert.Equal(20, enemy.GetComponent<EnemyHp>()!.EnemyHP);
    }

    [Fact]
    public void an_enemy_bullet_takes_the_enemys_damage_off_the_castle_and_leaves_its_effect_on_the_castle_where_it_struck()
    {
        var castle = _w.Build(() =>
        {
            var c = _w.Create("Castle");
            // With size 2 around the origin, the face towards the shooter is at x = 1, which the
            // effect's position is checked against at the end.
            c.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            c.AddComponent<TowerHP>();
            return c;
        });
        var shooter = _w.Build(() =>
        {
            var e = _w.Create("Shooter");
            e.Transform.Position = new Vector3(8f, 0f, 0f);
            var enemy = e.AddComponent<TowerEnemy>();
            enemy.Creature_Damage = 3;
            return e;
        }).GetComponent<TowerEnemy>()!;
        var bullet = _w.Build(() =>
        {
            var b = _w.Create("EnemyBullet");
            b.Transform.Position = new Vector3(6f, 0f, 0f);
            b.AddComponent<SphereCollider>().IsTrigger = true;
            b.AddComponent<RigidBody>().UseGravity = false;
            var eb = b.AddComponent<EnemyBullet>();
            eb.Speed = 10f;
            eb.target = castle.Transform;
            // The damage comes from the shooter through this reference: Creature_Damage 3 takes
            // the castle from 20 to 17.
            eb.twr = shooter;
            eb.impactParticle = Resources.Load<SceneObject>("Prefabs/Spark");
            eb.impactNormal = Vector3.UnitY;
            return b;
        });
        _w.Advance(1f);
        Assert.Equal(17, castle.GetComponent<TowerHP>()!.CastleHp);
        Assert.False(bullet.IsAlive());
        var spark = Assert.Single(Named("Spark"));
        Assert.Same(castle.Transform, spark.Transform.Parent);
        // struck on the castle's face, not at its centre
        Assert.True(spark.Transform.Position.X > 0.8f, $"effect at {spark.Transform.Position}");
    }

    /// <summary>
    /// The castle starts at 20, so the damage is 20 - hp: 19 leaves it standing, 20 brings it to
    /// exactly zero, and 24 shows that overshooting ends the same way.
    /// </summary>
    [Theory]
    [InlineData(1, "Castle", true)]
    [InlineData(0, "Castle_Destroyed", false)]
    [InlineData(-4, "Castle_Destroyed", false)]
    public void the_castle_goes_in_the_frame_its_hit_points_reach_zero(int hp, string tag, bool alive)
    {
        var castle = _w.Build(() =>
        {
            var c = _w.Create("Castle");
            c.Tag = "Castle";
            c.AddComponent<TowerHP>();
            return c;
        });
        _w.Step();
        castle.GetComponent<TowerHP>()!.Dmg_2(20 - hp);
        _w.Step();
        Assert.Equal(tag, castle.Tag);
        Assert.Equal(alive, castle.IsAlive());
    }

    /// <summary>
    /// Enemies start at 30 here, so the rows deal 29, 30 and 39. Unlike the castle, an enemy with
    /// no hit points left is only retagged and stays alive as an object.
    /// </summary>
    [Theory]
    [InlineData(1, "Enemy")]
    [InlineData(0, "Dead")]
    [InlineData(-9, "Dead")]
    public void an_enemy_at_no_hit_points_is_tagged_dead_and_kept(int hp, string tag)
    {
        var enemy = Enemy("Enemy", Vector3.Zero);
        enemy.GetComponent<EnemyHp>()!.Dmg(30 - hp);
        _w.Step();
        Assert.Equal(tag, enemy.Tag);
        Assert.True(enemy.IsAlive());
    }

    [Fact]
    public void the_catcher_hits_only_a_live_target_and_stopping_clears_it_and_strikes_the_pose()
    {
        var enemy = Enemy("Enemy", new Vector3(1f, 0f, 0f));
        var (tower, _) = TowerAt(Vector3.Zero, enemy.Transform);
        tower.dmg = 12;
        tower.GetDamage();
        Assert.Equal(18, enemy.GetComponent<EnemyHp>()!.EnemyHP);
        EngineObject.Destroy(enemy);
        _w.Step();
        // The target is already destroyed, so this call passes by not throwing.
        tower.GetDamage();
        // Switched on first, so that finding it off afterwards proves that StopCatcherAttack
        // cleared it.
        tower.Animator!.SetBool("Attack", true);
        tower.StopCatcherAttack();
        Assert.Null(tower.target);
        Assert.False(tower.Animator.GetBool("Attack"));
        Assert.True(tower.Animator.GetBool("T_pose"));
    }

    /// <summary>
    /// Current health is cut to the new ceiling only when it is above it: 1000 becomes 100, while
    /// 40 stays 40.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 100, 100)]
    [InlineData(40, 100, 100, 40)]
    public void the_first_g_press_lowers_the_health_ceiling_and_later_presses_do_nothing(int current, int limit, int max, int after)
    {
        var health = _w.Build(() =>
        {
            var o = _w.Create("Castle");
            var h = o.AddComponent<TowerHealth>();
            h.maxHealth = 1000;
            h.currentHealth = current;
            var g = o.AddComponent<TurnOffGodMode>();
            g.healthComponent = h;
            g.limitHealth = limit;
            return o;
        }).GetComponent<TowerHealth>()!;
        _w.Steps(3);
        Assert.Equal(1000, health.maxHealth);
        _keys.KeyDown(KeyNames.G);
        _w.Step();
        // The key must come up here, or the second KeyDown would not be a new press and the test
        // would prove nothing.
        _keys.KeyUp(KeyNames.G);
        Assert.Equal((max, after), (health.maxHealth, health.currentHealth));
        // Raised above the limit again, so that a second press that still acted would show as 100.
        health.maxHealth = 5000;
        health.currentHealth = 5000;
        _w.Step();
        _keys.KeyDown(KeyNames.G);
        _w.Step();
        Assert.Equal((5000, 5000), (health.maxHealth, health.currentHealth));
    }

    /// <summary>
    /// Key names match whatever their case, and words such as "Space" work too. A name that is no
    /// key never plays the effect, even when the key of its first letter is pressed.
    /// </summary>
    [Theory]
    [InlineData("P", 'P', true)]
    [InlineData("p", 'P', true)]
    [InlineData("Space", KeyNames.Space, true)]
    [InlineData("P", 'Q', false)]
    [InlineData("NoSuchKey", 'N', false)]
    public void the_particle_plays_when_its_named_key_goes_down(string keyName, int pressed, bool plays)
    {
        var particle = _w.Build(() =>
        {
            var o = _w.Create("Fireworks");
            var ps = o.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            var input = o.AddComponent<PlayParticleOnInput>();
            input.Particle = ps;
            input.InputKey = keyName;
            return o;
        }).GetComponent<ParticleSystem>()!;
        _w.Step();
        Assert.False(particle.IsPlaying);
        _keys.KeyDown(pressed);
        _w.Step();
        Assert.Equal(plays, particle.IsPlaying);
    }

    [Fact]
    public void in_the_tower_scene_the_towers_kill_enemies_the_enemies_wear_the_castle_down_and_the_keys_work()
    {
        using var w = new GameTestWorld(repositoryContent: true);
        var keys = new ScriptedInputDevice();
        w.World.AddSystem(new InputSystem(keys));
        Assert.True(w.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Tower.json")));
        w.Advance(25f);
        int dead = w.World.FindAll<TowerEnemy>().Count(e => e.IsDead) + 0;
        var wave = w.World.FindAll<TowerWave>().Single();
        // Dead enemies may still be present or already removed, so both are counted. With 5
        // spawned and 3 left, one of them dead, dead is 1 and gone is 2.
        int gone = wave.Spawned - w.World.FindAll<TowerEnemy>().Count;
        Assert.True(dead + gone > 0, "no enemy fell");
        // The castle is destroyed at zero hit points, so finding none also proves that the enemies
        // hit it.
        var castleHp = w.World.FindAll<TowerHP>().SingleOrDefault();
        Assert.True(castleHp is null || castleHp.CastleHp < 20, "the enemies never fired back");
        var health = w.World.FindAll<TowerHealth>().SingleOrDefault();
        // The key is tried only if a TowerHealth is still in the scene after the 25 s of fighting.
        if (health is not null)
        {
            keys.KeyDown(KeyNames.G);
            w.Step();
            Assert.Equal(100, health.maxHealth);
        }
        Assert.DoesNotContain(w.Logs.Entries, e => e.Level >= LogLevel.Error);
    }
}
