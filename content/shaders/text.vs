#version 330

// Glyph quads from raylib's batch. The batch carries no attribute of our own, so how each text's glyphs draw
// sits in a slot of the array below, and the vertex's z names the slot.
#define SLOTS 128

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
// x: outline width in screen pixels (0: none); y: screen pixels per atlas texel; z: atlas texels the outline
// field spans; w: 1 to draw the glyph's fill, 0 to draw its outline.
uniform vec4 outlineShape[SLOTS];

out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec4 fragShape;

void main()
{
    int slot = clamp(int(vertexPosition.z + 0.5), 0, SLOTS - 1);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragShape = outlineShape[slot];
    gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
}
