/*
 * Builds what surrounds the pieces: a camera on a rig, the lights with their palettes, and the
 * table with its grid, wall flashes and bomb hint. BuildScene calls Camera() and Lights(), then
 * Board(), all after Controller(), because each of them writes to gc, which must be set by then.
 * Positions are relative to the parent node, so moving a parent carries along what hangs below it.
 */
using System.Numerics;
using Zanbrook.Engine;
using static Zanbrook.Game.Scenes.SceneKit;

namespace Zanbrook.Game.Scenes;

// The camera, the lights, the table and the board under the pieces.
public static partial class GameScene
{
    sealed partial class Builder
    {
        // The camera looks down at the board turned by 45 degrees, from above its near corner.
        public static readonly Vector3 BoardCentre = new(4.5f, 0f, 4.5f);
        /// <summary>
        /// The yaw of 45 degrees lays the board's axes along the screen's diagonals, as
        /// HeadlessGame.SwipeDelta assumes when it turns Right into (d, d) and Down into (d, -d).
        /// </summary>
        public static readonly Quaternion CameraRotation = QuaternionUtil.Euler(new Vector3(54f, 45f, 0f));

        public void Camera()
        {
            // The rig is the pivot: the camera hangs 30 units back on the rig's own z axis, so
            // turning the rig swings the camera around this point while it keeps facing it.
            camRig = Node("CameraRig", null, BoardCentre).transform;
            camRig.localRotation = CameraRotation;
            var cam = Node("Main Camera", camRig, new Vector3(0, 0, -30));
            // An orthographic picture does not shrink with distance, so zoom comes from
            // orthographicSize, not from the 30 units.
            camera = cam.With<Camera>(c => { c.orthographic = true; c.orthographicSize = 6.66f; c.backgroundColor = Hex(0x0b0d16); c.isMain = true; });
            cam.AddComponent<CameraFixer>();
            post = cam.With<PostProcessing>(p => { p.bloom = true; p.renderScale = 0.66f; });
            gc.postProcessing = post;
        }

        public void Lights()
        {
            var root = Node("SceneLight");
            var parent = Node("LightParent", root.transform, BoardCentre + new Vector3(0, 6, 0));
            var lights = new Light[3];
            // Three coloured lights washing the pieces from different sides.
            var offsets = new[] { new Vector3(-4, 3, 1), new Vector3(3, 4, -3), new Vector3(1, 2, 5) };
            for (int i = 0; i < 3; i++)
                lights[i] = Node("Light" + i, parent.transform, offsets[i]).With<Light>(l => { l.type = LightType.Point; l.range = 14f; l.intensity = 0.8f; });
            // Hangs on the root, not under LightParent, so turning the parent that the light
            // changer receives leaves this light as it is.
            supportLight = Node("SupportLight", root.transform, BoardCentre + new Vector3(0, 10, -2))
                .With<Light>(l => { l.type = LightType.Directional; l.color = new Color(1, 1, 1, 1); l.intensity = 0.25f; });
            supportLight.gameObject.transform.localRotation = QuaternionUtil.Euler(new Vector3(60f, 20f, 0f));
            lightChanger = root.With<LightChanger>(lc =>
            {
                lc.lights = lights;
                lc.lightParent = parent.transform;
                lc.lightChangerProps = Palettes();
            });
            gc.lightChanger = lightChanger;
        }

        /// <summary>Palette 0 is the menu's; play steps through the others.</summary>
        static List<LightChangerProp> Palettes() => new()
        {
            new(QuaternionUtil.Euler(new Vector3(0, 0, 0)), 0.25f, 0.9f, new[] { 0.7f, 0.9f, 0.6f }),
            new(QuaternionUtil.Euler(new Vector3(0, 40, 0)), 0.2f, 1.0f, new[] { 0.9f, 1.0f, 0.7f }),
            new(QuaternionUtil.Euler(new Vector3(0, 110, 0)), 0.15f, 1.15f, new[] { 1.0f, 0.7f, 0.9f }),
            new(QuaternionUtil.Euler(new Vector3(0, 200, 0)), 0.3f, 0.95f, new[] { 0.8f, 0.9f, 1.0f }),
            new(QuaternionUtil.Euler(new Vector3(0, 290, 0)), 0.1f, 1.25f, new[] { 1.0f, 0.9f, 0.8f }),
        };

        public void Board()
        {
            board = Node("Board").transform;
            environment = Node("Environment", board).transform;
            gc.environment = environment;
            table = Node("Table", environment, new Vector3(2, -0.5f, 2)).transform;
            gc.table = table;
            // The slab sits under the cells with its top at height zero.
            var slab = Node("Slab", table, new Vector3(0, -0.25f, 0));
            // The slab is centred 0.25 below the table's origin, half its thickness of 0.5, so a
            // new thickness needs a new offset to keep the top level.
            slab.transform.localScale = new Vector3(5.6f, 0.5f, 5.6f);
            Mesh(slab, MeshKind.RoundedCube, new Material("table", LookNames.Table) { color = Hex(0x1a1e2e) });
            // Lifted by 0.01 so that the grid and the slab's top do not share a plane and flicker.
            var grid = Node("Grid", table, new Vector3(0, 0.01f, 0));
            grid.transform.localScale = new Vector3(5, 1, 5);
            Mesh(grid, MeshKind.Plane, new Material("grid", LookNames.Grid) { color = new Color(1, 1, 1, 0.06f) });

            var walls = Node("Walls", table);
            var hint = walls.With<WallHint>(w =>
            {
                w.alphaCurve = FlashCurve();
                w.wallColor = new Color(0.7f, 0.85f, 1f, 1f);
                w.scale = new Vector3(5.4f, 0.35f, 0.08f);
                w.duration = 0.6f;
            });
            // Up, Down, Left, Right faces, on the table's four edges.
            var wallPlaces = new[] { (new Vector3(0, 0.2f, 2.75f), 0f), (new Vector3(0, 0.2f, -2.75f), 0f), (new Vector3(-2.75f, 0.2f, 0), 90f), (new Vector3(2.75f, 0.2f, 0), 90f) };
            // One index serves wallPlaces, the Face cast and hint.walls, so their orders must
            // change together.
            hint.walls = new SpriteRenderer[4];
            for (int i = 0; i < 4; i++)
            {
                var w = Node("Wall" + (Face)i, walls.transform, wallPlaces[i].Item1);
                // Left and Right are turned by 90 degrees, which lays the long side of 5.4 along z
                // instead of x.
                w.transform.localRotation = QuaternionUtil.Euler(new Vector3(0, wallPlaces[i].Item2, 0));
                // Walls start unseen, with height 0 here and alpha 0 below; the full height of
                // 0.35 is in the hint's scale.
                w.transform.localScale = new Vector3(5.4f, 0, 0.08f);
                hint.walls[i] = w.With<SpriteRenderer>(r => { r.sprite = Sprites.Wall; r.color = new Color(0.7f, 0.85f, 1f, 0f); });
            }
            gc.wallHint = hint;

            // Parked 20 units below the table, at world height -20.5, until its transform is
            // moved.
            var fullBombHint = Node("FullBombHint", table, new Vector3(0, -20, 0));
            Mesh(fullBombHint, MeshKind.Plane, new Material("full_bomb_hint", LookNames.Glow) { color = Hex(0xff5a6e, 0.5f) });
            gc.fullBombHint = fullBombHint.transform;
        }
    }
}
