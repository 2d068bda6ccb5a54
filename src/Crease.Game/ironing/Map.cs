using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Crease.Engine.Spatial;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The cloth of one level, attached by the game controller to a fresh copy of the level's cloth template. At
/// set-up every vertex gets a wrinkle height from noise; while playing, the vertices under the lowered iron are
/// pressed down each frame and snap flat when almost flat. The map measures how flat the cloth is, places the
/// level's diamonds and key, decides the win, and flies the cloth up to the camera when the level ends.
/// </summary>
/// <remarks>
/// A frame of pressing costs in proportion to the iron's reach, not to the cloth: a <see cref="VertexGrid"/> over
/// the cloth's world x/z (built at set-up; the cloth does not move while it is pressed) gives the vertices under
/// the iron in index order (leaving out, while nothing can burn, the vertices already flat, which pressing would
/// leave as they are), only the normals around moved vertices are recomputed (the mesh keeps its face normals),
/// only changed colours are repainted, and only the changed ranges are marked for upload. The results are those of pressing every vertex
/// in index order. The set-up (wrinkles, normals, grid, diamond spots) is made ahead on a worker
/// (<see cref="ClothSetups"/>) and a bonus cloth's diamonds are placed a few a frame, so a level's first frame
/// costs little; without a set-up ready the same is made in that frame.
/// </remarks>
public class Map : Component
{
    private const float MARGE_COMPLETE = 0.005f;
    private const float Y_MIN = 0.01f;
    private const float Y_MAX = 0.06f;
    private const float Y_VIBRATION = 0.5f;
    private const float PERCENTAGE_3STARS = 0.05f;
    private const float PERCENTAGE_2STARS = 0.1f;
    private const float PERCENTAGE_1STARS = 0.15f;

    private const float CHECK_WIN_INTERVAL = 0.1f;
    private const float NOISE_SCALE = 30f;
    private const float END_DURATION = 0.5f;

    // The grid's cells: a third of the iron's reach, so that few vertices outside the reach are looked at.
    internal const float GRID_CELL = Player.DISTANCE_IRON / 3f;

    // Diamonds placed a frame while the home screen shows: a bonus cloth takes up to a few hundred.
    private const int DIAMONDS_PER_FRAME = 16;
    private static readonly Vector3 _endAngles = new(-90f, 0f, 0f);
    private static readonly Vector3 _endOffset = new(0f, 0f, 1.75f);

    private readonly Action _checkWin;
    private readonly List<Diamond> _diamondBuffer = [];

    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRend;
    private Color[] _originalColors = [];
    private float _totalY;
    private bool _finish;
    private float _vibrateY;
    private Burn[] _burns = [];

    // The most vertices of a cloth that can come next: the burns kept ready for it.
    private int _nextVertices;

    private Mesh? _mesh;
    private DiamondSpacing? _diamondSpacing;

    // The diamonds still to place: their vertices, the template's positions (before the wrinkles), and how many
    // are placed.
    private int[] _spots = [];
    private Vector3[] _templateVertices = [];
    private int _spotsPlaced;

    // The sum of heights for the mesh's positions version it was taken at: diamonds and the HUD read the
    // flatness every frame.
    private float _totalCache;
    private int _totalVersion = -1;

    // Colours are repainted in full when the unpainted colours were replaced or the last full paint was made
    // outside play; otherwise only the vertices whose burn changed are repainted.
    private bool _repaintAll;

    // The vertices by their world x/z, built at set-up (the cloth does not move while it is pressed), and the
    // cloth's pose, taken each frame of pressing.
    private VertexGrid _grid = new(GRID_CELL);
    private bool _ownGrid = true;
    private readonly PoseChain _pose = new();

    // Flat vertices (height 0) switched off in a mask of the grid: with scorching off a flat vertex under the
    // iron is left as it is, so the query can leave it out, and a cell ironed flat is not even read. Brought back
    // in step with the heights whenever the positions changed other than by pressing (the positions version
    // moved), and kept so by the pressing; with it the largest height, which bounds a frame's pressed height.
    private VertexMask? _flat;
    private int _flatVersion = -1;
    private float _maxHeight;

    // Per-frame scratch: the vertices under the iron, and those whose height changed.
    private int[] _pressed = [];
    private int[] _changed = [];

    public Map()
    {
        _checkWin = CheckWin;
    }

    public Game game { get; set; } = null!;

    /// <summary>The unpainted vertex colours, one per vertex: (0, 0, 0, −1) after set-up.</summary>
    public Color[] originalColors
    {
        get => _originalColors;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_mesh is not null && value.Length != _mesh.VertexCount)
            {
                throw new ArgumentException($"One colour per vertex is needed ({_mesh.VertexCount}), not {value.Length}.", nameof(value));
            }

            _originalColors = value;
            _repaintAll = true;
        }
    }

    /// <summary>The sum of the vertex heights above 0, as the win check measures it.</summary>
    internal float TotalY => GetTotalY();

    /// <summary>Pressed height accumulated towards the next light haptic pulse.</summary>
    internal float VibrateY => _vibrateY;

    /// <summary>The burn of every vertex, by vertex index.</summary>
    internal IReadOnlyList<Burn> VertexBurns => _burns;

    /// <summary>How flat the cloth is: 0 at set-up, 1 once it counts as flat (slightly above 1 is possible).</summary>
    public float Percentage()
    {
        float start = _totalY - (MARGE_COMPLETE * _totalY);

        // A cloth with nothing to iron counts as flat rather than never reaching 1.
        if (start == 0f)
        {
            return 1f;
        }

        return 1f - ((GetTotalY() - (MARGE_COMPLETE * _totalY)) / start);
    }

    /// <summary>The diamonds on the cloth's object and its active descendants.</summary>
    public Diamond[] GetDiamonds()
    {
        PlaceDiamonds(int.MaxValue);
        return SceneObject.GetComponentsInChildren<Diamond>();
    }

    /// <summary>True while at least one diamond on the cloth is visible.</summary>
    public bool IsDiamondsAvaiable()
    {
        PlaceDiamonds(int.MaxValue);
        _diamondBuffer.Clear();
        SceneObject.GetComponentsInChildren(_diamondBuffer);
        bool visible = false;
        foreach (Diamond diamond in _diamondBuffer)
        {
            if (diamond.rend is { Enabled: true })
            {
                visible = true;
                break;
            }
        }

        _diamondBuffer.Clear();
        return visible;
    }

    /// <summary>True while a key lies on the cloth's object or its active descendants.</summary>
    public bool IsKeysAvaiable() => SceneObject.GetComponentInChildren<Key>() is not null;

    // The map is attached a frame before it starts: its cloth's set-up begins on the worker now.
    protected override void Awake()
    {
        if (GetComponent<MeshFilter>()?.SharedMesh is { IsReadOnly: true } template)
        {
            Setups.Prepare([template]);
        }
    }

    protected override void Start()
    {
        _meshFilter = GetComponent<MeshFilter>();
        _meshRend = GetComponent<MeshRenderer>();
        ClothSetup? setup = FindSetup();
        if (setup is not null)
        {
            _meshFilter!.Mesh = setup.TakeCopy();
            Setups.Refill(setup, Burns(), _nextVertices);
        }

        _mesh = _meshFilter?.Mesh;
        _originalColors = new Color[_mesh?.VertexCount ?? 0];
        Init(setup);
        _totalY = GetTotalY();
        InvokeRepeating(_checkWin, CHECK_WIN_INTERVAL, CHECK_WIN_INTERVAL);
        ChangeMaterials();
        int level = Level;
        if (Scene.GetService<DebugOverrides>() is { FORCE_KEY: true } || LevelRules.HasKey(level))
        {
            SpawnKey();
        }

        int n = _originalColors.Length;
        _pressed = new int[n];
        _changed = new int[n];
        if (setup is not null && Transform.LocalToWorldMatrix == setup.Grid.Pose)
        {
            _grid = setup.Grid;
            _ownGrid = false;
        }
        else
        {
            BuildGrid();
        }

        // The normal update of moved vertices needs its triangle table and face normals, and pressing its mask
        // of flat vertices: now, not in play.
        if (_mesh is { } mesh)
        {
            mesh.PrepareVertexMoves();
            SyncFlat(mesh.Vertices);
        }
    }

    protected override void Update()
    {
        // Diamonds are placed a few a frame while the home screen shows, and all that are left once it goes.
        if (_spotsPlaced < _spots.Length)
        {
            PlaceDiamonds(game.state == Game.States.Home ? DIAMONDS_PER_FRAME : int.MaxValue);
        }

        if (game.state == Game.States.Playing)
        {
            Press();
        }

        if (game.state == Game.States.Home)
        {
            game.uiGame.bigStars?.SetNbStars(3);
        }

        if (game.state == Game.States.WillWinning)
        {
            Win();
        }

        if (game.state == Game.States.Losing)
        {
            Lose();
        }
    }

    private int Level => game.qzManager.Data.GetLevel();

    private void Init(ClothSetup? setup)
    {
        Mesh? mesh = _mesh;
        int n = _originalColors.Length;
        _burns = new Burn[n];
        int level = Level;
        bool bonus = LevelRules.IsBonusLevel(level);
        if (bonus)
        {
            game.uiGame.DisplayDiamondBonus();
            AddDiamond(Vector3.Zero, -1).Display();
        }

        if (mesh is null)
        {
            return;
        }

        Burns().Fill(_burns, game);
        for (int i = 0; i < n; i++)
        {
            _originalColors[i].a = -1f;
        }

        // The diamonds lie where the template's vertices are, before the wrinkles. At rest in world space (as the
        // game lays its cloths), a vertex's place is the diamond's to the last bit, so the spots can be found from
        // the vertices alone and the diamonds placed over the next frames.
        _pose.Capture(Transform, skipRest: true);
        bool spotsFromVertices = bonus && _pose.Levels == 0 && GetDiamonds().Length == 1;
        if (setup is not null)
        {
            // The set-up made the same wrinkles, colours and normals as the lines below.
            if (bonus)
            {
                _templateVertices = setup.TemplateVertices;
                _spots = spotsFromVertices ? setup.DiamondSpots : PlaceAllDiamonds(_templateVertices);
            }
        }
        else
        {
            Vector3[] vertices = (Vector3[])mesh.Vertices.Clone();
            if (bonus)
            {
                _templateVertices = (Vector3[])vertices.Clone();
                _spots = spotsFromVertices ? DiamondSpots(vertices) : PlaceAllDiamonds(vertices);
            }

            Wrinkle(vertices);
            mesh.SetVertices(vertices);
            mesh.SetColors(_originalColors);
            mesh.RecalculateNormals();
        }

        // The win check lists the diamonds in play: room for them all now, not when the cloth first counts as flat.
        _diamondBuffer.Capacity = Math.Max(_diamondBuffer.Capacity, 1 + _spots.Length + Transform.ChildCount);
    }

    // The diamond spots of a cloth at rest: the first vertex of each Diamond.DISTANCE neighbourhood, in index
    // order, the centre diamond at the origin keeping the vertices nearer to it free.
    internal static int[] DiamondSpots(ReadOnlySpan<Vector3> vertices)
    {
        var spacing = new DiamondSpacing([]);
        spacing.Add(Vector3.Zero);
        List<int> spots = [];
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!spacing.AnyCloserThan(vertices[i], Diamond.DISTANCE))
            {
                spots.Add(i);
                spacing.Add(vertices[i]);
            }
        }

        return [.. spots];
    }

    // Heights from noise: they depend only on the vertex positions, so a template always gets the same wrinkles.
    internal static void Wrinkle(Span<Vector3> vertices)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            float t = Math.Clamp(Noise.Perlin(NOISE_SCALE * v.X, NOISE_SCALE * v.Z), 0f, 1f);
            vertices[i].Y = Y_MIN + ((Y_MAX - Y_MIN) * t);
        }
    }

    // A cloth not at rest: each diamond is placed and its world position read back before the next vertex is
    // tried, as the rule reads. Nothing is left to place later.
    private int[] PlaceAllDiamonds(Vector3[] vertices)
    {
        _diamondSpacing = new DiamondSpacing(GetDiamonds());
        for (int i = 0; i < vertices.Length; i++)
        {
            if (CanAddDiamond(vertices[i]))
            {
                AddDiamond(vertices[i], i);
            }
        }

        _diamondSpacing = null;
        return [];
    }

    // Places up to `count` of the diamonds still to place, in index order.
    private void PlaceDiamonds(int count)
    {
        int end = (int)Math.Min(_spots.Length, (long)_spotsPlaced + count);
        while (_spotsPlaced < end)
        {
            int i = _spots[_spotsPlaced++];
            AddDiamond(_templateVertices[i], i);
        }

        if (_spotsPlaced == _spots.Length)
        {
            _templateVertices = [];
        }
    }

    // The set-up made ahead for this cloth's template, when it is ready; those of the cloths that can come next
    // are queued after it.
    private ClothSetup? FindSetup()
    {
        if (_meshFilter?.SharedMesh is not { IsReadOnly: true } template)
        {
            return null;
        }

        ClothSetups setups = Setups;
        ClothSetup? setup = setups.Find(template);
        List<Mesh> next = game.resourcesManager.ClothMeshesAfter(Level);
        next.Add(template);
        setups.Keep(next);
        _nextVertices = next.Max(m => m.VertexCount);
        return setup;
    }

    // The burns go to the next cloth once this one is gone.
    protected override void OnDestroy()
    {
        Burns().Return(_burns);
        _burns = [];
    }

    private BurnPool Burns()
    {
        BurnPool? pool = Scene.GetService<BurnPool>();
        if (pool is null)
        {
            pool = new BurnPool();
            Scene.SetService(pool);
        }

        return pool;
    }

    private ClothSetups Setups
    {
        get
        {
            ClothSetups? setups = Scene.GetService<ClothSetups>();
            if (setups is null)
            {
                setups = new ClothSetups();
                Scene.SetService(setups);
            }

            return setups;
        }
    }

    // The diamond template copied under the cloth, placed at pos taken as a world position.
    private Diamond AddDiamond(Vector3 pos, int i)
    {
        SceneObject copy = Scene.Instantiate(game.resourcesManager.diamond, Transform);
        Diamond diamond = copy.GetComponent<Diamond>() ?? copy.AddComponent<Diamond>();
        diamond.game = game;
        diamond.mesh = _mesh!;
        diamond.index = i;
        copy.Transform.Position = pos;
        _diamondSpacing?.Add(diamond.Transform.Position);
        return diamond;
    }

    // False when a diamond on the cloth lies strictly closer than Diamond.DISTANCE to v. During set-up the
    // diamonds are looked up by cell instead of walking the cloth's children for every vertex.
    private bool CanAddDiamond(Vector3 v)
    {
        if (_diamondSpacing is { } spacing)
        {
            return !spacing.AnyCloserThan(v, Diamond.DISTANCE);
        }

        foreach (Diamond diamond in GetDiamonds())
        {
            if (Vector3.Distance(diamond.Transform.Position, v) < Diamond.DISTANCE)
            {
                return false;
            }
        }

        return true;
    }

    private void SpawnKey()
    {
        RandomSource random = Scene.RequireService<RandomSource>();
        float x = random.Range(-Player.LIMIT_H, Player.LIMIT_H);
        float z = random.Range((2f * Player.DISTANCE_IRON) - Player.LIMIT_V, Player.LIMIT_V - (2f * Player.DISTANCE_IRON));
        SceneObject copy = Scene.Instantiate(game.resourcesManager.key, Transform);
        Key key = copy.GetComponent<Key>() ?? copy.AddComponent<Key>();
        key.game = game;
        copy.Transform.Position = new Vector3(x, 0f, z);
    }

    // Each sub-mesh gets its own copy of the cloth material, tinted like the material it replaces.
    private void ChangeMaterials()
    {
        if (_meshRend is null)
        {
            return;
        }

        Material[] current = _meshRend.Materials;
        Material[] tinted = new Material[current.Length];
        for (int k = 0; k < current.Length; k++)
        {
            tinted[k] = new Material(game.resourcesManager.mat) { Color = current[k].Color };
        }

        _meshRend.Materials = tinted;
    }

    private float GetTotalY()
    {
        Mesh? mesh = _mesh;
        if (_meshFilter is null || mesh is null)
        {
            return 0f;
        }

        if (mesh.PositionsVersion == _totalVersion)
        {
            return _totalCache;
        }

        float total = 0f;
        foreach (Vector3 v in mesh.Vertices)
        {
            if (v.Y > 0f)
            {
                total += v.Y;
            }
        }

        _totalCache = total;
        _totalVersion = mesh.PositionsVersion;
        return total;
    }

    private float GetBurnPercentage()
    {
        float sum = 0f;
        if (_meshFilter is not null)
        {
            foreach (Burn burn in _burns)
            {
                sum += burn.GetBurn();
            }
        }

        return sum / ((Burn.MAX_BURN * _burns.Length) - Burn.MIN_BURN);
    }

    private void CheckWin()
    {
        if (game.state != Game.States.Playing || !(Percentage() >= 1f) || IsDiamondsAvaiable() || IsKeysAvaiable())
        {
            return;
        }

        game.state = LevelRules.IsBonusLevel(Level) ? Game.States.DiamondCounter : Game.States.WillWinning;
        game.qzManager.vibrationManager?.HeavyImpact(false);
    }

    // One frame of pressing: every vertex within the iron's reach, in index order.
    private void Press()
    {
        Mesh? mesh = _mesh;
        if (mesh is null)
        {
            return;
        }

        if (_repaintAll)
        {
            PaintAll();
        }

        Player player = game.player;
        Vector3[] vertices = mesh.Vertices;
        float deltaTime = Time.DeltaTime;
        float force = player.Force();
        bool scorching = Burn.BURN_ACTIVE;
        _pose.Capture(Transform, skipRest: true);
        if (!_grid.IsBuilt || _pose.Matrix != _grid.Pose)
        {
            BuildGrid();
            _pose.Capture(Transform, skipRest: true);
        }

        VertexMask flat = SyncFlat(vertices);

        // A flat vertex under the iron changes nothing when it cannot burn and its pressed height is 0: with a
        // height gain of at most 1 and every height within 0.25, no vertex presses more than half a pulse's
        // height, so leaving the flat ones out cannot change when pulses come either.
        bool skipFlat = !scorching && force >= 0f && deltaTime >= 0f && force * deltaTime * 60f <= 1f
            && _maxHeight <= 0.25f && _vibrateY <= Y_VIBRATION;
        int count = _grid.Collect(vertices, _pose, player.Transform.Position, Player.DISTANCE_IRON, _pressed, skipFlat ? flat : null);
        if (count == 0)
        {
            return;
        }

        Color[] colors = mesh.Colors;
        bool boost = player.boost;
        float maxHeight = _maxHeight;
        Vector3 iron = player.Transform.Position;
        int changed = 0;
        int flattened = 0;
        int painted = 0;
        int paintMin = int.MaxValue, paintMax = -1;
        int[] pressed = _pressed;
        int[] changedVertices = _changed;

        // Summed in a local, in index order as before; stored back before a pulse is asked for.
        float vibrateY = _vibrateY;
        for (int k = 0; k < count; k++)
        {
            int i = pressed[k];
            Vector3 v = vertices[i];
            float d = v.Y * force * deltaTime * 60f;
            float h = boost ? 0f : v.Y - d;
            if (h < Y_MIN * 0.5f)
            {
                d += h;
                h = 0f;
            }

            if (h != v.Y)
            {
                vertices[i].Y = h;
                changedVertices[changed++] = i;
                if (h == 0f)
                {
                    flattened++;
                    flat.SwitchOff(i);
                }

                maxHeight = MathF.Max(maxHeight, MathF.Abs(h));
            }

            // With scorching off no burn can change, so there is nothing to measure or repaint.
            if (scorching && h <= 0f)
            {
                float burnBefore = _burns[i].burn;
                Burns(v, iron, deltaTime, i);
                if (_burns[i].burn != burnBefore && Repaint(colors, i))
                {
                    painted++;
                    paintMin = Math.Min(paintMin, i);
                    paintMax = Math.Max(paintMax, i);
                }
            }

            vibrateY += d;
            if (vibrateY > Y_VIBRATION)
            {
                vibrateY -= Y_VIBRATION;
                _vibrateY = vibrateY;
                game.qzManager.vibrationManager?.LightImpact(false);
            }
        }

        _vibrateY = vibrateY;
        if (flattened > 0)
        {
            SoundManager.Play(this, SoundManager.FLATTEN);
        }

        if (changed > 0)
        {
            mesh.MarkVerticesMoved(_changed.AsSpan(0, changed));
            _flatVersion = mesh.PositionsVersion;
            _maxHeight = maxHeight;
        }

        if (painted > 0)
        {
            mesh.MarkColorsChanged(paintMin, paintMax - paintMin + 1);
        }
    }

    // A flat vertex under the iron burns, the faster the nearer it lies to the iron's centre. The distance is
    // taken from the vertex's position as stored (cloth coordinates) before this frame's pressing, to the
    // iron's world position (as Player.Distance measures it, taken once a frame).
    private void Burns(Vector3 p, Vector3 iron, float deltaTime, int i)
    {
        _burns[i].Touch(deltaTime / MathF.Max(Vector3.Distance(p, iron), 0.001f) * Player.DISTANCE_IRON);
    }

    // Paints vertex i from its unpainted colour; true when its colour changed.
    private bool Repaint(Color[] colors, int i)
    {
        Color before = colors[i];
        colors[i] = _originalColors[i];
        _burns[i].Paint(colors);
        return colors[i] != before;
    }

    private void PaintAll()
    {
        Mesh? mesh = _mesh;
        if (mesh is null || _originalColors.Length != mesh.VertexCount)
        {
            return;
        }

        Color[] colors = (Color[])_originalColors.Clone();
        foreach (Burn burn in _burns)
        {
            burn.Paint(colors);
        }

        mesh.SetColors(colors);
        _repaintAll = game.state != Game.States.Playing;
    }

    private void Win()
    {
        if (_finish)
        {
            return;
        }

        _finish = true;
        if (_mesh is { } mesh)
        {
            Vector3[] vertices = mesh.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i].Y = 0f;
            }

            mesh.MarkPositionsChanged(0, vertices.Length);
            mesh.RecalculateNormals();
        }

        End();
        UpdateMessage();
    }

    private void Lose()
    {
        if (_finish)
        {
            return;
        }

        _finish = true;
        End();
    }

    // The cloth stands up in front of the camera, its burn marks frozen as they are now.
    private void End()
    {
        Transform.RotateTo(_endAngles, END_DURATION);
        Transform.MoveTo(game.cam.cam.Transform.Position + _endOffset, END_DURATION);
        PaintAll();
    }

    private void UpdateMessage()
    {
        float q = GetBurnPercentage();
        string message;
        if (q <= 0f)
        {
            message = "Perfect !!!";
        }
        else if (q <= PERCENTAGE_3STARS)
        {
            message = "Very Good!";
        }
        else if (q < PERCENTAGE_2STARS)
        {
            message = "Good";
        }
        else if (q < PERCENTAGE_1STARS)
        {
            message = "Done";
        }
        else
        {
            game.uiGame.bigStars?.SetNbStars(0);
            game.state = Game.States.Losing;
            return;
        }

        if (game.uiWinning.tMessage is Text text)
        {
            text.Content = message;
        }
    }

    // The mask of flat vertices for the grid's current build, in step with the heights.
    private VertexMask SyncFlat(Vector3[] vertices)
    {
        VertexMask? flat = _flat;
        if (flat is null || !flat.IsFor(_grid))
        {
            flat = _flat = new VertexMask(_grid);
            _flatVersion = -1;
        }

        if (_flatVersion != _mesh!.PositionsVersion)
        {
            flat.SwitchAllOn();
            float max = 0f;
            for (int i = 0; i < vertices.Length; i++)
            {
                float y = vertices[i].Y;
                if (y == 0f)
                {
                    flat.SwitchOff(i);
                }

                max = MathF.Max(max, MathF.Abs(y));
            }

            _maxHeight = max;
            _flatVersion = _mesh.PositionsVersion;
        }

        return flat;
    }

    // Heights only fall, so a vertex never moves further from where it was bucketed than its current height along
    // the cloth's up axis: that distance is the grid's drift.
    private void BuildGrid()
    {
        Vector3[] vertices = _mesh?.Vertices ?? [];
        float maxY = 0f;
        foreach (Vector3 v in vertices)
        {
            maxY = MathF.Max(maxY, MathF.Abs(v.Y));
        }

        if (!_ownGrid)
        {
            _grid = new VertexGrid(GRID_CELL);
            _ownGrid = true;
        }

        _pose.Capture(Transform);
        Matrix4x4 pose = _pose.Matrix;
        _grid.Build(vertices, _pose, maxY * MathF.Sqrt((pose.M21 * pose.M21) + (pose.M23 * pose.M23)));
    }

    // Diamond positions bucketed by x/z in cells Diamond.DISTANCE wide: a cloth can take hundreds of diamonds
    // over thousands of vertices, and only the 3 × 3 cells around a point can hold one closer than that.
    private sealed class DiamondSpacing
    {
        private readonly Dictionary<(int X, int Z), List<Vector3>> _cells = [];

        public DiamondSpacing(Diamond[] existing)
        {
            foreach (Diamond diamond in existing)
            {
                Add(diamond.Transform.Position);
            }
        }

        public void Add(Vector3 p)
        {
            (int X, int Z) key = Key(p);
            if (!_cells.TryGetValue(key, out List<Vector3>? list))
            {
                list = [];
                _cells[key] = list;
            }

            list.Add(p);
        }

        public bool AnyCloserThan(Vector3 v, float distance)
        {
            (int x, int z) = Key(v);
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (!_cells.TryGetValue((x + dx, z + dz), out List<Vector3>? list))
                    {
                        continue;
                    }

                    foreach (Vector3 p in list)
                    {
                        if (Vector3.Distance(p, v) < distance)
                        {
                            return true;
                        }
                    }
                }
            }

            return false;
        }

        private static (int X, int Z) Key(Vector3 p) =>
            ((int)MathF.Floor(p.X / Diamond.DISTANCE), (int)MathF.Floor(p.Z / Diamond.DISTANCE));
    }
}
