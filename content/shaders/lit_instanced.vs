#version 330
// Moving renderers, one draw per shape, lit per corner. The colour rides in the bottom row of each instance
// matrix, which an affine transform does not use; location 10 keeps clear of the attributes raylib binds (0-8).
in vec3 vertexPosition;
in vec3 vertexNormal;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform mat4 lightVP;
uniform vec3 toLight;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
out vec4 fragColor;
out vec4 fragLight;
out vec2 fragTexCoord;
out vec3 fragAmbient;
out float fragFacing;
void main()
{
    mat4 m = instanceTransform;
    fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    fragTexCoord = vec2(0.0);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    // Normals turn by the inverse transpose, which is the cofactor matrix over the determinant: the cofactors
    // and the determinant's sign (negative for a mirrored instance) give the same direction, far cheaper.
    vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
    vec3 bc = cross(b, c);
    vec3 n = normalize(mat3(bc, cross(c, a), cross(a, b)) * vertexNormal) * sign(dot(a, bc));
    fragFacing = dot(n, toLight);
    fragAmbient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragLight = lightVP * world;
    gl_Position = mvp * world;
}
