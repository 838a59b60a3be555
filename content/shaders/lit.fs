#version 330
// Flat colours under a sky/ground ambient and one sun, with a filtered shadow map. The vertex shader gives
// each corner's ambient and how squarely it faces the sun; only the shadow is looked up per pixel.
in vec4 fragColor;
in vec4 fragLight;
in vec2 fragTexCoord;
in vec3 fragAmbient;
in float fragFacing;
uniform vec4 colDiffuse;
uniform sampler2D texture0;                 // a renderer's picture, read only when usePicture is 1
uniform int usePicture;
uniform vec2 uvOffset;
uniform vec3 sunColor;
uniform int useShadow;
uniform sampler2D shadowMap;
uniform vec2 shadowBias;
out vec4 finalColor;

// 3x3 filtered lookup whose taps are weighted by where the point sits between texels: the shadow's
// edge then fades smoothly over a few texels instead of stepping. The 4x4 texels come in four gathers
// where the GL has them (the loader then defines GATHER), else one by one.
#ifdef GATHER
float gathered(vec2 corner, vec2 size, float depth, vec2 wx, vec2 wy)
{
    // A gather at the corner shared by four texels gives them as (left top, right top, right bottom, left bottom).
    vec4 lit = step(vec4(depth), textureGather(shadowMap, corner / size));
    return dot(lit, vec4(wx.x * wy.y, wx.y * wy.y, wx.y * wy.x, wx.x * wy.x));
}
#endif

float sunlit(float ndl)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (useShadow == 0 || any(lessThan(p, vec3(0.0))) || any(greaterThan(p, vec3(1.0)))) return 1.0;
    float depth = p.z - mix(shadowBias.x, shadowBias.y, 1.0 - ndl);
    vec2 size = vec2(textureSize(shadowMap, 0));
    vec2 st = p.xy * size - 0.5;
    vec2 base = floor(st);
    vec2 f = st - base;
#ifdef GATHER
    // Weights of the texel columns -1..2 and rows -1..2 around the base texel.
    vec2 wx0 = vec2(1.0 - f.x, 1.0), wx1 = vec2(1.0, f.x);
    vec2 wy0 = vec2(1.0 - f.y, 1.0), wy1 = vec2(1.0, f.y);
    float lit = gathered(base, size, depth, wx0, wy0)
              + gathered(base + vec2(2.0, 0.0), size, depth, wx1, wy0)
              + gathered(base + vec2(0.0, 2.0), size, depth, wx0, wy1)
              + gathered(base + vec2(2.0, 2.0), size, depth, wx1, wy1);
#else
    float lit = 0.0;
    for (int x = -1; x <= 2; x++)
    {
        float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
        for (int y = -1; y <= 2; y++)
        {
            float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
            float stored = texture(shadowMap, (base + vec2(x, y) + 0.5) / size).r;
            lit += (depth > stored ? 0.0 : 1.0) * wx * wy;
        }
    }
#endif
    return lit / 9.0;
}

void main()
{
    float ndl = max(fragFacing, 0.0);
    float lit = ndl > 0.0 ? sunlit(ndl) : 0.0;
    vec4 albedo = fragColor * colDiffuse;
    if (usePicture == 1) albedo *= texture(texture0, fragTexCoord + uvOffset);
    vec3 c = albedo.rgb * (fragAmbient + sunColor * ndl * lit);
    finalColor = vec4(min(c, vec3(1.0)), albedo.a);
}
