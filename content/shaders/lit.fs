#version 330
// Flat colours under a sky/ground ambient and one sun, with a 3x3 filtered shadow map.
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragLight;
in vec2 fragTexCoord;
uniform vec4 colDiffuse;
uniform sampler2D texture0;                 // raylib's white texel unless a renderer has a picture
uniform vec2 uvOffset;
uniform vec3 toLight;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform int useShadow;
uniform sampler2D shadowMap;
uniform vec2 shadowBias;
out vec4 finalColor;

float sunlit(float ndl)
{
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (useShadow == 0 || any(lessThan(p, vec3(0.0))) || any(greaterThan(p, vec3(1.0)))) return 1.0;
    float bias = mix(shadowBias.x, shadowBias.y, 1.0 - ndl);
    vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * texel).r) ? 0.0 : 1.0;
    return lit / 9.0;
}

void main()
{
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float ndl = max(dot(n, toLight), 0.0);
    float lit = ndl > 0.0 ? sunlit(ndl) : 0.0;
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec4 albedo = fragColor * colDiffuse * texture(texture0, fragTexCoord + uvOffset);
    vec3 c = albedo.rgb * (ambient + sunColor * ndl * lit);
    finalColor = vec4(min(c, vec3(1.0)), albedo.a);
}
