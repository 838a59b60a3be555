#version 330

// A glyph's fill, or its outline, in the vertex colour: the atlas holds coverage in alpha and, in grey, how
// far the texel lies outside the glyph's edge (1 on the edge and inside, 0 at the field's reach).
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 fragShape;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    float outside = (1.0 - texel.r) * fragShape.z * fragShape.y;
    // One screen pixel of smoothing, centred on the outline's width.
    float edge = clamp(fragShape.x - outside + 0.5, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * mix(edge, texel.a, fragShape.w));
}
