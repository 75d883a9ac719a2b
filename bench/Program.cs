namespace Brickhold.Bench; class P{static void Main(){}}
