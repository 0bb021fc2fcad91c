namespace Moltrane.Game; public static class Placeholder2 { }
