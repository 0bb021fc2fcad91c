namespace Moltrane.Platform; public static class Placeholder { }
