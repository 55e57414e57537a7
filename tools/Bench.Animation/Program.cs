using System.Diagnostics;
using System.Globalization;
using Bladebound.Bench;
using Bladebound.Engine;

// 300 skeletons of 30 bones, each posed once per frame through the runtime (animation state update,
// apply, world transforms), against a plain hand-written loop that computes the same bone matrices:
// it samples the same keys with an inline linear lerp and composes the matrices, with none of the
// runtime's tracks, mixing, events or dispatch.
const int Skeletons = 300, Bones = 30, Frames = 2000;

var data = new SkeletonData { Name = "bench" };
var timelines = new List<Timeline>();
for (int i = 0; i < Bones; i++)
{
    var b = data.AddBone($"b{i}", i == 0 ? null : data.Bones[(i - 1) / 2]);
    b.X = 0.1f; b.Rotation = 3f;
    timelines.Add(new RotateTimeline(i, new[] { 0f, 0.5f, 1f }, new[] { 0f, 20f, 0f }));
    timelines.Add(new TranslateTimeline(i, new[] { 0f, 1f }, new[] { 0f, 0f, 0.05f, 0.02f }));
}
data.AddAnimation(new Animation("wave", timelines));

var skeletons = new Skeleton[Skeletons];
var states = new AnimationState[Skeletons];
for (int i = 0; i < Skeletons; i++)
{
    skeletons[i] = new Skeleton(data);
    states[i] = new AnimationState(new AnimationStateData(data));
    states[i].SetAnimation(0, data.FindAnimation("wave")!, true).TrackTime = i * 0.01f;
}

// Plain loop: scale and parent indexes in arrays, Matrix3x2 composition.
var sx = new float[Bones]; var sy = new float[Bones];
var parents = new int[Bones];
for (int i = 0; i < Bones; i++) { sx[i] = 1; sy[i] = 1; parents[i] = i == 0 ? -1 : (i - 1) / 2; }
var world = new Matrix3x2[Skeletons * Bones];

float[] rotTimes = { 0f, 0.5f, 1f }, rotValues = { 0f, 20f, 0f };
float[] moveTimes = { 0f, 1f }, moveX = { 0f, 0.05f }, moveY = { 0f, 0.02f };
var clock = new float[Skeletons];
for (int s = 0; s < Skeletons; s++) clock[s] = s * 0.01f;

static float Sample(float[] times, float[] values, float t)
{
    int last = times.Length - 1;
    if (t >= times[last]) return values[last];
    int k = 0;
    while (t >= times[k + 1]) k++;
    return values[k] + (values[k + 1] - values[k]) * (t - times[k]) / (times[k + 1] - times[k]);
}

void Plain(int frame)
{
    for (int s = 0; s < Skeletons; s++)
    {
        int o = s * Bones;
        clock[s] += 1f / 60f;
        float t = clock[s] % 1f;
        for (int i = 0; i < Bones; i++)
        {
            float r = 3f + Sample(rotTimes, rotValues, t);
            float x = 0.1f + Sample(moveTimes, moveX, t), y = Sample(moveTimes, moveY, t);
            var (sn, cs) = MathF.SinCos(r * (MathF.PI / 180f));
            var local = new Matrix3x2(cs * sx[i], sn * sx[i], -sn * sy[i], cs * sy[i], x, y);
            world[o + i] = parents[i] < 0 ? local : local * world[o + parents[i]];
        }
    }
}

void Posed(int frame)
{
    for (int s = 0; s < Skeletons; s++)
    {
        states[s].Update(1f / 60f);
        states[s].Apply(skeletons[s]);
        skeletons[s].UpdateWorldTransform();
    }
}

double Round(Action<int> body)
{
    var sw = Stopwatch.StartNew();
    for (int f = 0; f < Frames; f++) body(f);
    return sw.Elapsed.TotalMilliseconds / Frames;
}

Log.WriteToFile = false;
for (int f = 0; f < 300; f++) { Plain(f); Posed(f); }
// Rounds alternate so a busy machine slows both alike; the best round of each is kept.
double plain = double.MaxValue, posed = double.MaxValue;
for (int round = 0; round < 9; round++)
{
    plain = Math.Min(plain, Round(Plain));
    posed = Math.Min(posed, Round(Posed));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{Skeletons} skeletons x {Bones} bones, per frame: posed {posed:F3} ms, plain bone-matrix loop {plain:F3} ms, ratio {posed / plain:F2}"));
BenchRows.Report(new BenchRow
{
    What = $"{Skeletons} skeletons of {Bones} bones posed per frame", Bench = "Bench.Animation", Order = 30, Goal = 1.5,
    OursNs = posed * 1e6, BesideNs = plain * 1e6,
    BesideLabel = "plain loop sampling the same keys and composing the same bone matrices",
});
