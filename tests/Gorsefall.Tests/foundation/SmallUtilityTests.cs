/*
 * Covers several small helpers: node cloning, the version label, the CSV writer and the camera
 * size formulas. A `TestHost` is made for each test and supplies the frame steps and the data
 * folder that some of them need. `Highlight` and `Glow` are sample behaviours whose private,
 * inherited and reference-type fields show what a clone carries over.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Foundation;

public sealed class SmallUtilityTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    public class Highlight : Behaviour
    {
        public string label = "";
        private int _pulses;
        public List<int> shared = new();
        public int Awakes;
        /// <summary>
        /// Holds what `label` was when `Awake` ran, which tells whether a clone's fields were set
        /// before or after it woke.
        /// </summary>
        public string LabelAtAwake = "";

        public int Pulses => _pulses;

        public void Pulse() => _pulses++;

        protected override void Awake()
        {
            Awakes++;
            LabelAtAwake = label;
        }
    }

    public sealed class Glow : Highlight
    {
        public float strength;
    }

    [Fact]
    public void A_deep_copy_carries_the_current_field_values_and_wakes_after_they_are_set()
    {
        var parent = new Node("Canvas");
        var source = new Node("Button", parent) { LocalPosition = new Vector2(10, 20), SizeDelta = new Vector2(300, 90) };
        var glow = source.AddBehaviour<Glow>();
        glow.label = "Play";
        glow.strength = 0.5f;
        // Raises the private `_pulses` of the base class to 1, so the clone has to copy private
        // inherited fields to match.
        glow.Pulse();
        new Node("Icon", source).AddBehaviour<Highlight>().label = "icon";

        var copy = CloneUtility.DeepInstantiate(source, parent, worldPositionStays: true);
        var copied = copy.GetBehaviour<Glow>()!;

        Assert.NotSame(glow, copied);
        Assert.Equal("Button", copy.Name);
        Assert.Equal(new Vector2(300, 90), copy.SizeDelta);
        Assert.Equal(source.Position, copy.Position);
        Assert.Equal(("Play", 0.5f, 1), (copied.label, copied.strength, copied.Pulses));
        // Reference fields are copied as references: the clone and the source hold the same list,
        // and a change through one shows in the other.
        Assert.Same(glow.shared, copied.shared);
        // The source woke before its label was set and recorded an empty text, so "Play" can only
        // come from the clone's own `Awake`, run after the copy.
        Assert.Equal("Play", copied.LabelAtAwake);
        Assert.Same(copy, copied.Node);
        Assert.Equal("icon", copy.Children.Single().GetBehaviour<Highlight>()!.label);
        Assert.False(copied.IsDestroyed);
    }

    [Fact]
    public void The_version_text_shows_the_build_label_when_it_starts()
    {
        var node = new Node("Version");
        var label = node.AddBehaviour<Gorsefall.Engine.UI.Label>();
        node.AddBehaviour<VersionText>().text = label;
        // The label is filled when the behaviour starts, which takes a frame.
        _host.Step();
        Assert.Equal(AppVersion.BuildLabel, label.Text);
    }

    [Fact]
    public void Csv_rows_are_appended_after_one_header()
    {
        CsvWriter.WriteToCsv("runs", ["1", "win"], ["stage", "result"]);
        CsvWriter.WriteToCsv("runs", ["2", "loss, close"], ["stage", "result"]);

        var lines = File.ReadAllLines(Path.Combine(_host.DataPath, "runs.csv"));
        Assert.Equal(new[] { "stage,result", "1,win", "2,loss, close" }, lines);
        // No quoting: a comma in a field splits it into two columns.
        Assert.Equal(3, lines[2].Split(',').Length);
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start directly with
        // the header text.
        Assert.NotEqual(0xEF, File.ReadAllBytes(Path.Combine(_host.DataPath, "runs.csv"))[0]);
    }

    [Fact]
    public void The_build_label_is_prod_and_the_version()
    {
        Assert.Equal("prod." + AppVersion.Current, AppVersion.BuildLabel);
        Assert.DoesNotContain("+", AppVersion.Current);
        Assert.Matches(@"^\d+\.\d+", AppVersion.Current);
    }

    /// <summary>
    /// The height is 2 * distance * tan(fov / 2): 2 * 10 * tan 45° = 20, and 2 * 5 * tan 30° =
    /// 5.7735. The width is that height times the aspect ratio, so 20 * 0.5625 = 11.25.
    /// </summary>
    [Theory]
    [InlineData(90f, 10f, 20.0)]
    [InlineData(60f, 5f, 5.773502691896258)]
    public void Camera_sizes(float fov, float distance, double height)
    {
        Assert.Equal(height, CustomMath.GetVerticalScreenWorldSize(fov, distance), 6);
        Assert.Equal(height * 0.5625, CustomMath.GetHorizontalScreenWorldSize(fov, 0.5625f, distance), 6);
    }
}
